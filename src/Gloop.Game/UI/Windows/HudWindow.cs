using System.Globalization;
using Gloop.Engine.UI;
using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Game.UI.Windows;

/// <summary>The heads-up window: the currency count, written by the player manager on every change.</summary>
public sealed class HudWindow : Window<HudWindowArguments>
{
    private Text _currencyCountText = null!;

    public Text CurrencyCountText
    {
        get => _currencyCountText;
        set => _currencyCountText = value;
    }

    public void SetCurrency(int currency) => _currencyCountText.Value = currency.ToString(CultureInfo.InvariantCulture);
}
