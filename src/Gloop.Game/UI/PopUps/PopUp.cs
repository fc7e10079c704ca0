using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.PopUps;

/// <summary>
/// A keyed dialog made of optional parts, each switched on by its own flag: a canvas, keyed
/// buttons, texts, images and sliders, and an animator. Fill it with the setters (each returns
/// the pop-up, so calls chain), record button callbacks and <see cref="Open"/> it. A button that
/// closes automatically closes the pop-up when clicked; closing forgets every recorded callback,
/// so the next opening starts with none.
/// <para>
/// A pop-up with <see cref="AddToOpeningQueue"/> set goes through its manager's opening queue:
/// queued pop-ups show one at a time, in the order they were opened, each after the one before
/// has closed.
/// </para>
/// </summary>
public sealed class PopUp : Behaviour
{
    private readonly Dictionary<PopUpButtonEnum, Action> _callbacks = new();
    private readonly Action<bool> _onCloseRequested;

    public PopUp() => _onCloseRequested = OnCloseRequested;

    /// <summary>Asked by <see cref="Open"/> whether the pop-up may show now; the last subscriber's answer counts.</summary>
    public event Func<PopUp, bool>? OpeningQueueAction;

    /// <summary>Raised by <see cref="Close"/>, before the canvas goes, so the queue can open the next pop-up.</summary>
    public event Action<PopUp>? ClosingQueueAction;

    public PopUpEnum Key { get; set; }

    public bool AddToOpeningQueue { get; set; }

    public bool UseCanvasComponent { get; set; }

    public Canvas? Canvas { get; set; }

    /// <summary>Kept for authored pop-ups that close after a while; nothing reads it yet.</summary>
    public bool UseDelayedCloseComponent { get; set; }

    public float DelayTime { get; set; }

    public bool UseButtonsComponent { get; set; }

    public List<PopUpButtonBucket> Buttons { get; } = new();

    public bool UseMutableTextsComponent { get; set; }

    public List<PopUpTextBucket> MutableTexts { get; } = new();

    public bool UseMutableImagesComponent { get; set; }

    public List<PopUpImageBucket> MutableImages { get; } = new();

    public bool UseAnimationsComponent { get; set; }

    public Animator? Animator { get; set; }

    public bool UseSlidersComponent { get; set; }

    public List<PopUpSliderBucket> Sliders { get; } = new();

    /// <summary>True while the canvas shows the pop-up.</summary>
    public bool IsOpen => Canvas is { Enabled: true };

    /// <summary>
    /// Shows the pop-up, or, for a queued one with another queued pop-up showing, puts it in line
    /// to show when that one closes. Each button ends with exactly one close listener however
    /// often this is called.
    /// </summary>
    public PopUp Open()
    {
        if (AddToOpeningQueue && OpeningQueueAction is { } ask && !ask(this)) return this;
        if (UseCanvasComponent && Canvas is not null) Canvas.Enabled = true;
        if (UseButtonsComponent)
        {
            foreach (var bucket in Buttons)
            {
                bucket.RemoveCloseListener();
                bucket.AddCloseListener(_onCloseRequested);
            }
        }

        return this;
    }

    /// <summary>Hides the pop-up (letting the queue open the next one) and forgets the recorded callbacks.</summary>
    public PopUp Close()
    {
        if (AddToOpeningQueue) ClosingQueueAction?.Invoke(this);
        if (UseCanvasComponent && Canvas is not null) Canvas.Enabled = false;
        RemoveAllCallbacks();
        return this;
    }

    /// <summary>A button's close listener: closes when the button closes automatically.</summary>
    public void OnCloseRequested(bool closeOnClick)
    {
        if (closeOnClick) Close();
    }

    /// <summary>The button of the first bucket with this key (whatever the buttons flag says); none when no bucket has it.</summary>
    public Button? GetButton(PopUpButtonEnum type)
    {
        foreach (var bucket in Buttons)
        {
            if (bucket.Key == type) return bucket.Button;
        }

        return null;
    }

    public PopUp SetText(PopUpTextEnum type, string info)
    {
        if (!UseMutableTextsComponent) return this;
        foreach (var bucket in MutableTexts)
        {
            if (bucket.Key == type) bucket.Text.Value = info;
        }

        return this;
    }

    public PopUp SetTextColor(PopUpTextEnum type, Color color)
    {
        if (!UseMutableTextsComponent) return this;
        foreach (var bucket in MutableTexts)
        {
            if (bucket.Key == type) bucket.Text.Color = color;
        }

        return this;
    }

    public PopUp SetImage(PopUpImageEnum type, Sprite? sprite)
    {
        if (!UseMutableImagesComponent) return this;
        foreach (var bucket in MutableImages)
        {
            if (bucket.Key == type) bucket.Image.Sprite = sprite;
        }

        return this;
    }

    /// <summary>
    /// Records <paramref name="callback"/> on the first button with this key, to run on its click
    /// until the pop-up closes. A key that already has a callback keeps it.
    /// </summary>
    public PopUp SetCallback(PopUpButtonEnum popUpButtonEnum, Action callback)
    {
        if (!UseButtonsComponent) return this;
        foreach (var bucket in Buttons)
        {
            if (bucket.Key != popUpButtonEnum) continue;
            if (_callbacks.TryAdd(popUpButtonEnum, callback)) bucket.Button.OnClick.AddListener(callback);
            break;
        }

        return this;
    }

    /// <summary>
    /// Takes <paramref name="callback"/> off the buttons with this key while the key is recorded;
    /// with <paramref name="removeFromDict"/> the key is forgotten after the first such button.
    /// </summary>
    public PopUp RemoveCallback(PopUpButtonEnum popUpButtonEnum, Action callback, bool removeFromDict)
    {
        if (!UseButtonsComponent) return this;
        foreach (var bucket in Buttons)
        {
            if (bucket.Key != popUpButtonEnum) continue;
            if (!_callbacks.ContainsKey(popUpButtonEnum)) break;
            bucket.Button.OnClick.RemoveListener(callback);
            if (removeFromDict) _callbacks.Remove(popUpButtonEnum);
        }

        return this;
    }

    public PopUp RemoveAllCallbacks()
    {
        foreach (var (key, callback) in _callbacks) RemoveCallback(key, callback, removeFromDict: false);
        _callbacks.Clear();
        return this;
    }

    /// <summary>Sets the value of the first slider with this key; nothing when there is none.</summary>
    public PopUp SetSliderValue(PopUpSliderEnum type, float progress)
    {
        if (UseSlidersComponent && FindSlider(type) is { } slider) slider.Value = progress;
        return this;
    }

    /// <summary>Sets the maximum of the first slider with this key; nothing when there is none.</summary>
    public PopUp SetSliderMaxValue(PopUpSliderEnum type, float maxProgress)
    {
        if (UseSlidersComponent && FindSlider(type) is { } slider) slider.MaxValue = maxProgress;
        return this;
    }

    public PopUp SetAnimation(int animHash)
    {
        if (UseAnimationsComponent) Animator?.SetTrigger(animHash);
        return this;
    }

    /// <summary>Labels every bucket with its key's name, as an editor shows them.</summary>
    public void NameBuckets()
    {
        foreach (var b in Buttons) b.EditorName = b.Key.ToString();
        foreach (var b in MutableTexts) b.EditorName = b.Key.ToString();
        foreach (var b in MutableImages) b.EditorName = b.Key.ToString();
        foreach (var b in Sliders) b.EditorName = b.Key.ToString();
    }

    private Slider? FindSlider(PopUpSliderEnum type)
    {
        foreach (var bucket in Sliders)
        {
            if (bucket.Key == type) return bucket.Slider;
        }

        return null;
    }
}
