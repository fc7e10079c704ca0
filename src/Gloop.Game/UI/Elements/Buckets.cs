using Gloop.Engine.Rendering;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>The images of one slot of an element. An element may hold several buckets of the same slot.</summary>
public sealed class UIElementImageBucket
{
    public UIElementImageBucket(UIElementImage type, params Image[] images)
    {
        Type = type;
        Images = new List<Image>(images);
    }

    public UIElementImage Type { get; }

    public List<Image> Images { get; }
}

/// <summary>A sprite set: the sprite each slot takes when the set is applied to an element.</summary>
public sealed class UIElementSpriteBucket
{
    public UIElementSpriteBucket(SpriteEnum spriteType, params UIElementSpriteTuple[] tuples)
    {
        SpriteType = spriteType;
        Tuples = new List<UIElementSpriteTuple>(tuples);
    }

    public SpriteEnum SpriteType { get; }

    public List<UIElementSpriteTuple> Tuples { get; }
}

/// <summary>One slot's sprite within a sprite set.</summary>
public sealed record UIElementSpriteTuple(UIElementImage Type, Sprite Sprite);

/// <summary>A pair of range curves that bend a movement's flight sideways (x) and up (y).</summary>
public sealed class PointerCurveBucket
{
    public PointerCurveBucket(CurveEnum type, RangeCurve xCurve, RangeCurve yCurve)
    {
        Type = type;
        XCurve = xCurve;
        YCurve = yCurve;
    }

    public CurveEnum Type { get; }

    public RangeCurve XCurve { get; }

    public RangeCurve YCurve { get; }
}

/// <summary>A camera by key. Data only: nothing in the game reads it yet.</summary>
public sealed class PointerCameraBucket
{
    private readonly CameraEnum _key;
    private readonly Camera? _camera;

    public PointerCameraBucket(CameraEnum key, Camera? camera)
    {
        _key = key;
        _camera = camera;
    }

    public CameraEnum Key => _key;

    public Camera? Camera => _camera;
}

/// <summary>Texts by key. Data only: nothing in the game reads it yet.</summary>
public sealed class PointerTextBucket
{
    private readonly PointerTextEnum _key;
    private readonly List<Text> texts;

    public PointerTextBucket(PointerTextEnum key, params Text[] texts)
    {
        _key = key;
        this.texts = new List<Text>(texts);
    }

    public PointerTextEnum Key => _key;

    public List<Text> Texts => texts;
}
