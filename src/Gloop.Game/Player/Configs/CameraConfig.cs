using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;

namespace Gloop.Game.Player.Configs;

/// <summary>
/// The follow camera's tuning, from <c>config/camera.json</c>:
/// <code>{ "fieldOfView": 50, "offset": [0, 1, -24], "damping": 0.15, "background": "#1E2A44" }</code>
/// The offset is from the slime to the camera; the camera looks along +z at the play field.
/// </summary>
public sealed record CameraConfig(float FieldOfView, Vector3 Offset, float Damping, Color Background)
{
    public const string ContentPath = "config/camera.json";

    public static CameraConfig Load(ContentLibrary content)
    {
        var root = content.Open(ContentPath).Root;
        root.ExpectOnly("fieldOfView", "offset", "damping", "background");
        var offset = root.GetVector3("offset");
        if (offset.Z >= 0f) throw root.Get("offset").Fail("the camera must stand in front of the play field (a negative z)");
        return new CameraConfig(
            root.GetFloat("fieldOfView", min: 10f, max: 120f),
            offset,
            root.GetFloat("damping", min: 0f, max: 5f),
            root.GetColor("background"));
    }
}
