using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Engine.Content;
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

    /// <summary>The most frames a recording may run to without a frame limit: an hour at 60 frames a second.</summary>
    public const long MaxFrames = 60L * 60 * 60;

    /// <summary>The largest size of a coordinate as written (either version); larger ones are damage, not a place on any screen.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>The shortest frame time a recording may have (a thousand frames a second).</summary>
    public const float MinFrameTime = 0.001f;

    /// <summary>
    /// Reads a recording, refusing anything malformed with a message naming the file and the place
    /// (the JSON path of a field, or the line and position, counted from 1, of broken JSON). Every
    /// number must be of its kind (whole where it counts, finite everywhere) and in its range, and
    /// no event may come after frame <see cref="MaxFrames"/>, so that a damaged recording is never
    /// played for ever.
    /// </summary>
    public static InputRecording Load(string path)
    {
        const long maxFrame = MaxFrames;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: not a readable recording: {e.Message}");
        }

        JsonDocument document;
        try
        {
            document = ContentLibrary.ParseJson(bytes, path);
        }
        catch (ContentException e)
        {
            throw new InvalidDataException(e.Location is null
                ? $"{path}: not a readable recording: {e.Problem}"
                : $"{path}: {e.Location}: not a readable recording: {e.Problem}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(path, "$", "an object");
            var version = (int)WholeNumber(root, "version", 0, int.MaxValue, path, "$");
            if (version is not (FormatVersion or FractionsVersion))
            {
                throw Bad(path, "$.version", $"{FractionsVersion} or {FormatVersion}, found {version}");
            }

            var unit = version == FractionsVersion ? Canvas.DefaultReferenceResolution : Vector2.One;
            var frameTime = FiniteNumber(root, "frameTime", MinFrameTime, 1f, path, "$");
            int? level = null;
            if (root.TryGetProperty("level", out var levelElement) && levelElement.ValueKind != JsonValueKind.Null)
            {
                level = (int)WholeNumber(root, "level", 1, 1_000_000, path, "$");
            }

            if (!root.TryGetProperty("events", out var eventsElement) || eventsElement.ValueKind != JsonValueKind.Array)
            {
                throw Bad(path, "$.events", "an array of events");
            }

            var events = new List<RecordedPointer>();
            var i = 0;
            long previousFrame = 0;
            foreach (var item in eventsElement.EnumerateArray())
            {
                var at = $"$.events[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Bad(path, at, "an object");
                var frame = WholeNumber(item, "frame", 0, maxFrame, path, at);
                if (frame < previousFrame) throw Bad(path, at + ".frame", $"frames in order (at least {previousFrame})");
                previousFrame = frame;
                var step = WholeNumber(item, "step", 0, long.MaxValue, path, at);
                var pointer = (int)WholeNumber(item, "pointer", int.MinValue, int.MaxValue, path, at);
                if (!item.TryGetProperty("phase", out var phaseElement) || phaseElement.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<PointerPhase>(phaseElement.GetString(), ignoreCase: false, out var phase)
                    || !Enum.IsDefined(phase) || int.TryParse(phaseElement.GetString(), out _))
                {
                    throw Bad(path, at + ".phase", "one of Down, Move, Up");
                }

                var x = FiniteNumber(item, "x", -MaxCoordinate, MaxCoordinate, path, at);
                var y = FiniteNumber(item, "y", -MaxCoordinate, MaxCoordinate, path, at);
                events.Add(new RecordedPointer(frame, step, pointer, phase, new Vector2(x, y) * unit));
                i++;
            }

            var keys = new List<RecordedKey>();
            if (root.TryGetProperty("keys", out var keysElement))
            {
                if (keysElement.ValueKind != JsonValueKind.Array) throw Bad(path, "$.keys", "an array of key changes");
                var k = 0;
                long previousKeyFrame = 0;
                foreach (var item in keysElement.EnumerateArray())
                {
                    var at = $"$.keys[{k}]";
                    if (item.ValueKind != JsonValueKind.Object) throw Bad(path, at, "an object");
                    var frame = WholeNumber(item, "frame", 0, maxFrame, path, at);
                    if (frame < previousKeyFrame) throw Bad(path, at + ".frame", $"frames in order (at least {previousKeyFrame})");
                    previousKeyFrame = frame;
                    var key = (int)WholeNumber(item, "key", 0, int.MaxValue, path, at);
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
                    var frame = WholeNumber(item, "frame", 0, maxFrame, path, at);
                    if (frame < lastPadFrame) throw Bad(path, at + ".frame", $"frames in order (at least {lastPadFrame})");
                    lastPadFrame = frame;
                    var x = FiniteNumber(item, "x", -MaxCoordinate, MaxCoordinate, path, at);
                    var y = FiniteNumber(item, "y", -MaxCoordinate, MaxCoordinate, path, at);
                    if (x is < -1f or > 1f || y is < -1f or > 1f) throw Bad(path, at, "a stick with each axis from -1 to 1");
                    var buttons = (int)WholeNumber(item, "buttons", 0, int.MaxValue, path, at);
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

    /// <summary>A field that must be a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static long WholeNumber(JsonElement parent, string name, long min, long max, string path, string at)
    {
        var value = RequireNumber(parent, name, path, at);
        if (value.TryGetInt64(out var number) && number >= min && number <= max) return number;
        throw Bad(path, $"{at}.{name}", string.Create(CultureInfo.InvariantCulture,
            $"a whole number from {min} to {max}, found {ContentNode.Describe(value)}"));
    }

    /// <summary>A field that must be a finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static float FiniteNumber(JsonElement parent, string name, float min, float max, string path, string at)
    {
        var value = RequireNumber(parent, name, path, at);
        if (value.TryGetDouble(out var number) && double.IsFinite(number) && number >= min && number <= max) return (float)number;
        throw Bad(path, $"{at}.{name}", string.Create(CultureInfo.InvariantCulture,
            $"a number from {min} to {max}, found {ContentNode.Describe(value)}"));
    }

    private static InvalidDataException Bad(string path, string at, string expected) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{path}: {at}: expected {expected}"));
}
