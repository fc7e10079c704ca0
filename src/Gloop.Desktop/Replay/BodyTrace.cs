using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;

namespace Gloop.Desktop.Replay;

/// <summary>
/// Writes where every rigid body of the active scene is after each frame of a replay, one line per
/// body (its path in the scene, position and rotation to the last bit), so that two runs of the
/// same recording can be compared line by line to find the first frame where they part. It is
/// turned on by naming the file in the environment variable <see cref="Variable"/>; a normal run
/// writes nothing.
/// </summary>
internal sealed class BodyTrace : IDisposable
{
    public const string Variable = "GLOOP_REPLAY_TRACE";

    private readonly StreamWriter _writer;

    private BodyTrace(string path) => _writer = new StreamWriter(path, append: false);

    /// <summary>The trace the environment asks for, or null.</summary>
    public static BodyTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new BodyTrace(path) : null;

    public void Write(GameHost host)
    {
        _writer.Write("frame ");
        _writer.WriteLine(host.Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
        if (host.Scenes.Active is not { } scene) return;
        foreach (var body in scene.FindAll<Rigidbody>())
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{PathOf(body.GameObject)} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}"));
        }
    }

    public void Dispose() => _writer.Dispose();

    private static string PathOf(GameObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
