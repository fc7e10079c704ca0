using System.Globalization;
using Gloop.Engine.Storage;

namespace Gloop.Desktop;

/// <summary>
/// Holds a data folder for one running copy of the game. Two copies on one folder would overwrite
/// each other's save, log and analytics lines, so the second is refused at start. The hold is an
/// exclusive lock on <c>gloop.lock</c> (the system's file lock, which ends with the process
/// however it ends, so a killed game never leaves the folder held); the file itself stays, and
/// holds the process id of the last copy that took it, for a person who wonders.
/// <para>
/// Taking the hold also proves the folder can be written: a folder that can be read but not
/// written, or a full disk, is found here at start rather than by the first save.
/// </para>
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gloop.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file)
    {
        _file = file;
    }

    /// <summary>
    /// Takes the hold on <paramref name="directory"/> (which must exist), or returns null with
    /// <paramref name="error"/> saying in one line why it cannot.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out string error)
    {
        error = "";
        var path = Path.Combine(directory, FileName);
        FileStream? file = null;
        try
        {
            // FileShare.None is an exclusive lock on every platform (flock on Unix).
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            error = $"cannot write to the data folder '{directory}'";
            return null;
        }
        catch (IOException e) when (StorageFaults.IsDiskFull(e))
        {
            error = FullMessage(directory);
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"the data folder '{directory}' is in use by another running copy of the game; " +
                    "one running copy per data folder (use --data-dir for another)";
            return null;
        }
        catch (IOException e)
        {
            error = $"cannot write to the data folder '{directory}': {e.Message}";
            return null;
        }

        try
        {
            // Written in place: the lock file is never deleted, since a copy could be waiting on it.
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(id);
            file.Flush(flushToDisk: true);
            ProbeNewFile(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            error = StorageFaults.IsDiskFull(e) ? FullMessage(directory) : $"cannot write to the data folder '{directory}'";
            return null;
        }

        return new DataFolderLock(file);
    }

    /// <summary>The one line that says a full data folder stopped the game.</summary>
    public static string FullMessage(string directory) =>
        $"the data folder is full ('{directory}'); the save keeps the last progress that was written";

    public void Dispose() => _file.Dispose();

    /// <summary>The save is written as a new file renamed into place, so creating one must work too.</summary>
    private static void ProbeNewFile(string directory)
    {
        var probe = Path.Combine(directory, $"gloop-write-check-{Environment.ProcessId}.tmp");
        using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        stream.WriteByte(0);
        stream.Flush(flushToDisk: true);
    }
}
