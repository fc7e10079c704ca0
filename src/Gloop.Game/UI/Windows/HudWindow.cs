using System.Globalization;
using Gloop.Engine.UI;
using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// The heads-up window: the currency count, written by the player manager on every change. A
/// count that goes up shows <see cref="CountDelay"/> seconds later, when the star flying from the
/// pick-up lands on the counter; any other change shows at once.
/// </summary>
public sealed class HudWindow : Window<HudWindowArguments>
{
    private Text _currencyCountText = null!;
    private int _shown = int.MinValue;
    private int _pending;
    private float _pendingFor = -1f;

    public Text CurrencyCountText
    {
        get => _currencyCountText;
        set => _currencyCountText = value;
    }

    /// <summary>Seconds from a pick-up to the flying star's landing on the counter (authored).</summary>
    public float CountDelay { get; set; }

    /// <summary>The count the counter shows now.</summary>
    public int ShownCurrency => _shown;

    public void SetCurrency(int currency)
    {
        if (currency > _shown && _shown != int.MinValue && CountDelay > 0f)
        {
            _pending = currency;
            _pendingFor = CountDelay;
            return;
        }

        _pendingFor = -1f;
        Show(currency);
    }

    protected override void Update()
    {
        if (_pendingFor < 0f) return;
        _pendingFor -= Time.DeltaTime;
        if (_pendingFor <= 0f)
        {
            _pendingFor = -1f;
            Show(_pending);
        }
    }

    private void Show(int currency)
    {
        if (currency == _shown) return;
        _shown = currency;
        _currencyCountText.Value = currency.ToString(CultureInfo.InvariantCulture);
    }
}
