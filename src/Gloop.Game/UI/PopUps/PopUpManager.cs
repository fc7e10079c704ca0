using Gloop.Engine.Scene;

namespace Gloop.Game.UI.PopUps;

/// <summary>
/// Finds pop-ups by key and runs the opening queue: queued pop-ups show one at a time, in the
/// order of their <see cref="PopUp.Open"/> calls, each when the one before it closes.
/// </summary>
public sealed class PopUpManager : Behaviour
{
    private readonly Queue<PopUp> _openingQueue = new();
    private readonly Func<PopUp, bool> _addToOpeningQueue;
    private readonly Action<PopUp> _onQueuedPopUpClosed;

    public PopUpManager()
    {
        _addToOpeningQueue = AddToOpeningQueue;
        _onQueuedPopUpClosed = OnQueuedPopUpClosed;
    }

    /// <summary>On creation, replace <see cref="PopUps"/> with every pop-up of the scene.</summary>
    public bool FindPopUpsOnAwake { get; set; }

    public List<PopUp> PopUps { get; private set; } = new();

    /// <summary>The queued pop-ups: the one showing first, then those waiting, in order.</summary>
    public IReadOnlyCollection<PopUp> OpeningQueue => _openingQueue;

    protected override void Awake()
    {
        if (FindPopUpsOnAwake) PopUps = Scene.FindAll<PopUp>().ToList();
        foreach (var popUp in PopUps)
        {
            popUp.OpeningQueueAction += _addToOpeningQueue;
            popUp.ClosingQueueAction += _onQueuedPopUpClosed;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var popUp in PopUps)
        {
            popUp.OpeningQueueAction -= _addToOpeningQueue;
            popUp.ClosingQueueAction -= _onQueuedPopUpClosed;
        }

        _openingQueue.Clear();
    }

    /// <summary>The first pop-up with this key; none when there is none.</summary>
    public PopUp? GetPopUp(PopUpEnum type)
    {
        foreach (var popUp in PopUps)
        {
            if (popUp.Key == type) return popUp;
        }

        return null;
    }

    /// <summary>
    /// Puts <paramref name="popUp"/> in line (once: a pop-up already waiting or showing keeps its
    /// place) and answers whether it is first in line, and so may show now.
    /// </summary>
    public bool AddToOpeningQueue(PopUp popUp)
    {
        if (!_openingQueue.Contains(popUp)) _openingQueue.Enqueue(popUp);
        return ReferenceEquals(_openingQueue.Peek(), popUp);
    }

    /// <summary>
    /// A queued pop-up closed. The one showing leaves the line and the next one opens; one closed
    /// while still waiting just leaves the line.
    /// </summary>
    public void OnQueuedPopUpClosed(PopUp popUp)
    {
        if (_openingQueue.Count == 0) return;
        if (!ReferenceEquals(_openingQueue.Peek(), popUp))
        {
            RemoveWaiting(popUp);
            return;
        }

        _openingQueue.Dequeue();
        if (_openingQueue.Count > 0) _openingQueue.Peek().Open();
    }

    private void RemoveWaiting(PopUp popUp)
    {
        var count = _openingQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var next = _openingQueue.Dequeue();
            if (!ReferenceEquals(next, popUp)) _openingQueue.Enqueue(next);
        }
    }
}
