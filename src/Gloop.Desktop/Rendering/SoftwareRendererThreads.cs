using System.Runtime.InteropServices;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// How many drawing threads Mesa's software renderer (llvmpipe) starts, where the player has not
/// said: at most <see cref="MaxThreads"/>. By default it starts one per processor, and every
/// drawing it is handed waits for the last of its threads to finish; on a machine busy with other
/// work some thread is then nearly always waiting for a core, and the slow frames grow. With fewer
/// threads a frame at full HD took about the same time on a quiet machine and its slow frames
/// stayed closer to the usual ones under load (figures in bench/README.md). Only the software
/// renderer reads the variable; a graphics card's driver ignores it.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    /// <summary>The variable llvmpipe reads, once, when the first graphics context is made.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The most threads given by default.</summary>
    public const int MaxThreads = 8;

    /// <summary>One per processor this program may run on (as the renderer would start), at most <see cref="MaxThreads"/>.</summary>
    public static int Default(int processors) => Math.Clamp(processors, 1, MaxThreads);

    /// <summary>
    /// Sets <see cref="Variable"/> in the process's native environment to <see cref="Default"/> of
    /// the processors this program may use, unless it is set already (the player's choice stands).
    /// Call it before the window opens: the renderer reads it then. .NET's own
    /// <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not reach the native
    /// environment on Linux, so the C library's <c>setenv</c> is called. On other systems nothing
    /// is done.
    /// </summary>
    /// <returns>The value set, or null when none was (already set, or not Linux).</returns>
    public static string? ApplyDefault()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        var value = Default(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Not overwriting: a value in the native environment that .NET did not see still wins.
        return SetEnv(Variable, value, 0) == 0 ? value : null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
