using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Engine.UI;

namespace Gloop.Engine.Input.Recording;

/// <summary>One recorded pointer event: the frame and fixed step it was delivered in, and where it was.</summary>
/// <param name="Frame">Frames completed before the one that delivered the event.</param>
/// <param name="Step">Fixed steps completed when the event was delivered (a check on playback).</param>
/// <param name="Position">
/// Position in the UI's reference units: the game picture is 1080 × 1920 of them (on a screen of
/// another shape, as many as the canvas gives it), origin at its top-left corner, y growing downwards.
/// </param>
public readonly record struct RecordedPointer(long Frame, long Step, int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>One recorded key change: the frame in which the key went down or was let go, and its (backend) key code.</summary>
public readonly record struct RecordedKey(long Frame, int Key, bool Down);

/// <summary>One recorded change of the gamepad: the frame from which it read this state.</summary>
public readonly record struct RecordedGamepad(long Frame, GamepadState State);

/// <summary>
/// A player's input over one run: the frame time every frame used, the level the run started on,
/// the pointer events in delivery order, the key changes and the gamepad's changes in frame order. Playing it back with the same frame time delivers
/// every event in the same frame, before the same fixed step, so the run repeats exactly.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// The version written. Version 1 kept positions as fractions of the game picture; it is still
    /// read, turning them into reference units of the 1080 × 1920 picture it was recorded on.
    /// </summary>
    public const int FormatVersion = 2;

    private const int FractionsVersion = 1;

    public InputRecording(float frameTime, int? startLevel, IReadOnlyList<RecordedPointer> events, IReadOnlyList<RecordedKey>? keys = null,
        IReadOnlyList<RecordedGamepad>? gamepad = null)
    {
        FrameTime = frameTime;
        StartLevel = startLevel;
        Events = events;
        Keys = keys ?? Array.Empty<RecordedKey>();
        Gamepad = gamepad ?? Array.Empty<RecordedGamepad>();
    }

    public float FrameTime { get; }

    /// <summary>The level (1-based, as the player counts) the run started on; null for the saved level.</summary>
    public int? StartLevel { get; }

    public IReadOnlyList<RecordedPointer> Events { get; }

    /// <summary>Key changes in frame order; a recording without keys has none.</summary>
    public IReadOnlyList<RecordedKey> Keys { get; }

    /// <summary>Gamepad changes in frame order; a recording made without a gamepad has none.</summary>
    public IReadOnlyList<RecordedGamepad> Gamepad { get; }

    public long LastFrame => Math.Max(Math.Max(Events.Count == 0 ? 0 : Events[^1].Frame, Keys.Count == 0 ? 0 : Keys[^1].Frame),
        Gamepad.Count == 0 ? 0 : Gamepad[^1].Frame);

    public void Save(string path)
    {
        var events = new JsonArray();
        foreach (var e in Events)
        {
            events.Add(new JsonObject
            {
                ["frame"] = e.Frame,
                ["step"] = e.Step,
                ["pointer"] = e.PointerId,
                ["phase"] = e.Phase.ToString(),
                ["x"] = e.Position.X,
                ["y"] = e.Position.Y,
            });
        }

        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["frameTime"] = FrameTime,
            ["level"] = StartLevel,
            ["events"] = events,
        };
        // Written only when there are any, so a recording of pointers alone keeps its old shape.
        if (Keys.Count > 0)
        {
            var keys = new JsonArray();
            foreach (var k in Keys) keys.Add(new JsonObject { ["frame"] = k.Frame, ["key"] = k.Key, ["down"] = k.Down });
            root["keys"] = keys;
        }

        if (Gamepad.Count > 0)
        {
            var pad = new JsonArray();
            foreach (var g in Gamepad)
            {
                pad.Add(new JsonObject
                {
                    ["frame"] = g.Frame,
                    ["x"] = g.State.LeftStick.X,
                    ["y"] = g.State.LeftStick.Y,
                    ["buttons"] = (int)g.State.Buttons,
                });
            }

            root["gamepad"] = pad;
        }

        var temp = path + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a recording, refusing anything malformed with a message naming the file and the field.</summary>
    public static InputRecording Load(string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: not a readable recording: {e.Message}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(path, "$", "an object");
            var version = RequireNumber(root, "version", path, "$").GetInt32();
            if (version is not (FormatVersion or FractionsVersion))
            {
                throw Bad(path, "$.version", $"{FractionsVersion} or {FormatVersion}, found {version}");
            }

            var unit = version == FractionsVersion ? Canvas.DefaultReferenceResolution : Vector2.One;
            var frameTime = RequireNumber(root, "frameTime", path, "$").GetSingle();
            if (frameTime is <= 0f or > 1f) throw Bad(path, "$.frameTime", "a frame time in (0, 1] seconds");
            int? level = null;
            if (root.TryGetProperty("level", out var levelElement) && levelElement.ValueKind != JsonValueKind.Null)
            {
                if (levelElement.ValueKind != JsonValueKind.Number || !levelElement.TryGetInt32(out var l) || l < 1)
                {
                    throw Bad(path, "$.level", "a level number from 1");
                }

                level = l;
            }

            if (!root.TryGetProperty("events", out var eventsElement) || eventsElement.ValueKind != JsonValueKind.Array)
            {
                throw Bad(path, "$.events", "an array of events");
            }

            var events = new List<RecordedPointer>();
            var i = 0;
            long lastFrame = 0;
            foreach (var item in eventsElement.EnumerateArray())
            {
                var at = $"$.events[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Bad(path, at, "an object");
                var frame = RequireNumber(item, "frame", path, at).GetInt64();
                if (frame < lastFrame) throw Bad(path, at + ".frame", $"frames in order (at least {lastFrame})");
                lastFrame = frame;
                var step = RequireNumber(item, "step", path, at).GetInt64();
                var pointer = RequireNumber(item, "pointer", path, at).GetInt32();
                if (!item.TryGetProperty("phase", out var phaseElement) || phaseElement.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<PointerPhase>(phaseElement.GetString(), ignoreCase: false, out var phase)
                    || !Enum.IsDefined(phase))
                {
                    throw Bad(path, at + ".phase", "one of Down, Move, Up");
                }

                var x = RequireNumber(item, "x", path, at).GetSingle();
                var y = RequireNumber(item, "y", path, at).GetSingle();
                events.Add(new RecordedPointer(frame, step, pointer, phase, new Vector2(x, y) * unit));
                i++;
            }

            var keys = new List<RecordedKey>();
            if (root.TryGetProperty("keys", out var keysElement))
            {
                if (keysElement.ValueKind != JsonValueKind.Array) throw Bad(path, "$.keys", "an array of key changes");
                var k = 0;
                long lastKeyFrame = 0;
                foreach (var item in keysElement.EnumerateArray())
                {
                    var at = $"$.keys[{k}]";
                    if (item.ValueKind != JsonValueKind.Object) throw Bad(path, at, "an object");
                    var frame = RequireNumber(item, "frame", path, at).GetInt64();
                    if (frame < lastKeyFrame) throw Bad(path, at + ".frame", $"frames in order (at least {lastKeyFrame})");
                    lastKeyFrame = frame;
                    var key = RequireNumber(item, "key", path, at).GetInt32();
                    if (!item.TryGetProperty("down", out var downElement) || downElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw Bad(path, at + ".down", "true or false");
                    }

                    keys.Add(new RecordedKey(frame, key, downElement.GetBoolean()));
                    k++;
                }
            }

            var gamepad = new List<RecordedGamepad>();
            if (root.TryGetProperty("gamepad", out var padElement))
            {
                if (padElement.ValueKind != JsonValueKind.Array) throw Bad(path, "$.gamepad", "an array of gamepad changes");
                var g = 0;
                long lastPadFrame = 0;
                foreach (var item in padElement.EnumerateArray())
                {
                    var at = $"$.gamepad[{g}]";
                    if (item.ValueKind != JsonValueKind.Object) throw Bad(path, at, "an object");
                    var frame = RequireNumber(item, "frame", path, at).GetInt64();
                    if (frame < lastPadFrame) throw Bad(path, at + ".frame", $"frames in order (at least {lastPadFrame})");
                    lastPadFrame = frame;
                    var x = RequireNumber(item, "x", path, at).GetSingle();
                    var y = RequireNumber(item, "y", path, at).GetSingle();
                    if (x is < -1f or > 1f || y is < -1f or > 1f) throw Bad(path, at, "a stick with each axis from -1 to 1");
                    var buttons = RequireNumber(item, "buttons", path, at).GetInt32();
                    if ((buttons & ~AllButtons) != 0) throw Bad(path, at + ".buttons", $"a set of gamepad buttons (at most {AllButtons})");
                    gamepad.Add(new RecordedGamepad(frame, new GamepadState(new Vector2(x, y), (GamepadButtons)buttons)));
                    g++;
                }
            }

            return new InputRecording(frameTime, level, events, keys, gamepad);
        }
    }

    private static readonly int AllButtons = Enum.GetValues<GamepadButtons>().Aggregate(0, (all, b) => all | (int)b);

    private static JsonElement RequireNumber(JsonElement parent, string name, string path, string at)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            throw Bad(path, $"{at}.{name}", "a number");
        }

        return value;
    }

    private static InvalidDataException Bad(string path, string at, string expected) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{path}: {at}: expected {expected}"));
}
