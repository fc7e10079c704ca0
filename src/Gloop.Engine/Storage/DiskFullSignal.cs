namespace Gloop.Engine.Storage;

/// <summary>
/// Shared by the writers of one data folder (save, log, analytics): the first that finds the disk
/// full raises it, and from then on none of them reports a full disk on its own, so the program can
/// stop and say it once. Safe to read from any thread; reading it costs nothing per frame.
/// </summary>
public sealed class DiskFullSignal
{
    private volatile bool _raised;

    /// <summary>True once a writer has found the disk full.</summary>
    public bool IsRaised => _raised;

    /// <summary>Raises the signal when <paramref name="e"/> is a full disk; returns whether it was.</summary>
    public bool Note(Exception e)
    {
        if (!StorageFaults.IsDiskFull(e)) return false;
        _raised = true;
        return true;
    }
}
