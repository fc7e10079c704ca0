namespace Gloop.Engine.Storage;

/// <summary>Tells the faults of writing to the disk apart, so each can be reported for what it is.</summary>
public static class StorageFaults
{
    // errno values: ENOSPC on every Unix; EDQUOT (a full quota) on Linux and on macOS.
    private const int NoSpace = 28;
    private const int QuotaLinux = 122;
    private const int QuotaMac = 69;

    // Windows HRESULTs of ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL.
    private const int HandleDiskFullWindows = unchecked((int)0x80070027);
    private const int DiskFullWindows = unchecked((int)0x80070070);

    /// <summary>True when <paramref name="e"/> (or an exception inside it) says the disk or the quota is full.</summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is AggregateException aggregate && aggregate.InnerExceptions.Any(IsDiskFull)) return true;
            if (x is not IOException io) continue;
            if (OperatingSystem.IsWindows() ? io.HResult is HandleDiskFullWindows or DiskFullWindows
                    : io.HResult == NoSpace || io.HResult == (OperatingSystem.IsMacOS() ? QuotaMac : QuotaLinux))
                return true;
        }

        return false;
    }
}
