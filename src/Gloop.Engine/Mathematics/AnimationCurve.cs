using Gloop.Engine.Content;

namespace Gloop.Engine.Mathematics;

/// <summary>One key of a curve: a value at a time, with the slopes the curve leaves and enters it by.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keys, cubic (Hermite) between neighbours using their tangents, constant before
/// the first key and after the last. Authored in content as an array of keys, each
/// <c>{ "time": t, "value": v, "inTangent": a, "outTangent": b }</c> (tangents default to 0), or
/// <c>[t, v]</c> / <c>[t, v, in, out]</c>.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        for (var i = 1; i < _keys.Length; i++)
        {
            if (_keys[i].Time == _keys[i - 1].Time) throw new ArgumentException($"Two keys share the time {_keys[i].Time}.", nameof(keys));
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A flat-ended S curve from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;

        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Reads a curve from content; at least one key, with distinct times.</summary>
    public static AnimationCurve FromContent(ContentNode node)
    {
        var items = node.AsArray(minCount: 1);
        var keys = new Keyframe[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == System.Text.Json.JsonValueKind.Array)
            {
                var parts = item.AsArray(minCount: 2, maxCount: 4);
                keys[i] = parts.Count == 4
                    ? new Keyframe(parts[0].AsFloat(), parts[1].AsFloat(), parts[2].AsFloat(), parts[3].AsFloat())
                    : parts.Count == 2
                        ? new Keyframe(parts[0].AsFloat(), parts[1].AsFloat())
                        : throw item.Fail("a key as [time, value] or [time, value, inTangent, outTangent]");
            }
            else
            {
                item.ExpectOnly("time", "value", "inTangent", "outTangent");
                keys[i] = new Keyframe(item.GetFloat("time"), item.GetFloat("value"), item.GetFloatOr("inTangent", 0f), item.GetFloatOr("outTangent", 0f));
            }

            if (i > 0 && keys[i].Time <= keys[i - 1].Time) throw item.Fail("keys in strictly increasing time");
        }

        return new AnimationCurve(keys);
    }
}
