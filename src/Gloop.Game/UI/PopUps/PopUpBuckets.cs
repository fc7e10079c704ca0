using Gloop.Engine.UI;

namespace Gloop.Game.UI.PopUps;

/// <summary>
/// A keyed button of a pop-up. While the pop-up is open the button carries one close listener:
/// a click asks the pop-up to close, which it does when the button closes automatically; the
/// callbacks the game records on the button run either way.
/// </summary>
public sealed class PopUpButtonBucket
{
    private readonly Button _button;
    private readonly bool _closeAutomatically;
    private readonly Action _onClick;
    private Action<bool>? _closingCallback;

    public PopUpButtonBucket(PopUpButtonEnum key, Button button, bool closeAutomatically)
    {
        Key = key;
        _button = button;
        _closeAutomatically = closeAutomatically;
        _onClick = OnCloseRequested;
        EditorName = key.ToString();
    }

    public string EditorName { get; set; }

    public PopUpButtonEnum Key { get; set; }

    public Button Button => _button;

    public bool CloseAutomatically => _closeAutomatically;

    /// <summary>Stores the callback and adds the bucket's click handler to the button.</summary>
    public void AddCloseListener(Action<bool> closingCallback)
    {
        _closingCallback = closingCallback;
        _button.OnClick.AddListener(_onClick);
    }

    /// <summary>Clears the stored callback and takes the bucket's click handler off the button.</summary>
    public void RemoveCloseListener()
    {
        _closingCallback = null;
        _button.OnClick.RemoveListener(_onClick);
    }

    private void OnCloseRequested() => _closingCallback?.Invoke(_closeAutomatically);
}

/// <summary>A keyed text of a pop-up.</summary>
public sealed class PopUpTextBucket
{
    public PopUpTextBucket(PopUpTextEnum key, Text text)
    {
        Key = key;
        Text = text;
        EditorName = key.ToString();
    }

    public string EditorName { get; set; }

    public PopUpTextEnum Key { get; set; }

    public Text Text { get; }
}

/// <summary>A keyed image of a pop-up.</summary>
public sealed class PopUpImageBucket
{
    public PopUpImageBucket(PopUpImageEnum key, Image image)
    {
        Key = key;
        Image = image;
        EditorName = key.ToString();
    }

    public string EditorName { get; set; }

    public PopUpImageEnum Key { get; set; }

    public Image Image { get; }
}

/// <summary>A keyed slider of a pop-up.</summary>
public sealed class PopUpSliderBucket
{
    public PopUpSliderBucket(PopUpSliderEnum key, Slider slider)
    {
        Key = key;
        Slider = slider;
        EditorName = key.ToString();
    }

    public string EditorName { get; set; }

    public PopUpSliderEnum Key { get; set; }

    public Slider Slider { get; }
}

/// <summary>A text key and the string meant for it.</summary>
public sealed record PopUpInfoBucket(PopUpTextEnum Key, string Info);
