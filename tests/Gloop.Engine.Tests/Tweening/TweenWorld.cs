using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.Tweening;

/// <summary>A real engine with one empty scene, stepped by whole frames of a fixed length.</summary>
internal sealed class TweenWorld
{
    /// <summary>A quarter second is exact in binary, so frame times add up to exact seconds.</summary>
    public const float QuarterSecond = 0.25f;

    public TweenWorld(float frameTime = QuarterSecond)
    {
        FrameTime = frameTime;
        Host = TestHost.Create();
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
    }

    public GameHost Host { get; }

    public Scene.Scene Scene { get; }

    public float FrameTime { get; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int Frame { get; private set; }

    public Transform Make(string name = "obj", Vector3 position = default, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame++;
            Host.Tick(FrameTime);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1f - 1e-5f,
            $"expected {expected}, got {actual}");
}
