/*
 * Carries a run's input from the live game to a text file and back. For recording,
 * InputFrame.Capture reads the input state after a poll into a frame, and InputRecord.Save writes
 * a header and the frames in order. For a replay, Load rebuilds them through FromJson, and Feed
 * puts each one into the input feed before a poll, with the frame before it to tell a lasting
 * change from a short tap. ToJson leaves out most fields that hold their default and FromJson
 * fills in the same defaults, so the two have to change together.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Holdout.Engine;

namespace Holdout.App;

/// <summary>
/// The input of a run, frame by frame, with the seed and the command line it ran with: written
/// by "--record FILE", played back by "--replay FILE". A file of JSON lines: a header
/// <c>{"format":"holdout-input/1","seed":…,"args":[…]}</c>, then one object per frame with the
/// frame's length and what was held, pressed and released (fields left out are empty).
/// </summary>
public sealed class InputRecord
{
    /// <summary>
    /// Load accepts this exact text only, so changing it makes every record saved before
    /// unreadable.
    /// </summary>
    public const string FormatName = "holdout-input/1";

    /// <summary>The seed of the game's random numbers; null: the default seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The command line of the recorded run.</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>
    /// In the order they were played; the position is the frame's only number, and Feed relies on
    /// the neighbour before it.
    /// </summary>
    public List<InputFrame> Frames { get; } = new();

    /// <summary>The actions' bindings the run started with (as the action map describes them); null: not recorded.</summary>
    public string? Bindings { get; set; }

    /// <summary>
    /// Builds the whole file in memory and hands it over in a single write, so a frame that fails
    /// to convert leaves the file at the path untouched.
    /// </summary>
    public void Save(string path)
    {
        var text = new StringBuilder();
        using (var buffer = new MemoryStream())
        {
            // The writer holds text back until it is disposed, so this inner block has to close
            // before the buffer is read.
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("format", FormatName);
                // A missing seed is written as an explicit null, which Load turns back into null.
                if (Seed is int seed) w.WriteNumber("seed", seed);
                else w.WriteNull("seed");
                w.WriteStartArray("args");
                foreach (var a in Args) w.WriteStringValue(a);
                w.WriteEndArray();
                // Left out rather than written as null, because Load refuses a "bindings" field
                // that is not a text.
                if (Bindings is not null) w.WriteString("bindings", Bindings);
                w.WriteEndObject();
            }
            // Line breaks inside texts are escaped by the JSON writer, so each object stays on one
            // line, as Load needs.
            text.Append(Encoding.UTF8.GetString(buffer.ToArray())).Append('\n');
        }
        foreach (var f in Frames) text.Append(f.ToJson()).Append('\n');
        // Made absolute first: a bare "run.txt" has an empty folder part, which CreateDirectory
        // would refuse.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>Reads a record; a damaged one throws an <see cref="InvalidDataException"/> naming the file and line.</summary>
    public static InputRecord Load(string path)
    {
        string[] lines;
        // Failures to open or read the file become the same exception type as damaged content, so
        // callers have one kind to catch.
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"{path}: the input record cannot be read ({e.Message}).", e);
        }
        // Blank lines are skipped further down, but the first line must be the header.
        if (lines.Length == 0 || lines[0].Trim().Length == 0) throw new InvalidDataException($"{path}: empty; an input record starts with its header line.");
        InputRecord record;
        try
        {
            using var header = JsonDocument.Parse(lines[0]);
            var root = header.RootElement;
            // The order of the tests matters: TryGetProperty throws on anything but an object and
            // GetString on anything but a text or null, so the kinds are checked before the value.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new InvalidDataException($"{path}:1: not a \"{FormatName}\" input record.");
            // Read leniently: a seed that is absent, null, a fraction or beyond 32 bits, such as
            // 3000000000, gives null and with it the default seed.
            int? seed = root.TryGetProperty("seed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int v) ? v : null;
            var args = new List<string>();
            if (root.TryGetProperty("args", out var a) && a.ValueKind == JsonValueKind.Array)
                foreach (var item in a.EnumerateArray())
                {
                    // This is no JsonException, so it passes the catch below and keeps its own
                    // message.
                    if (item.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{path}:1: \"args\" must be texts.");
                    args.Add(item.GetString()!);
                }
            string? bindings = null;
            if (root.TryGetProperty("bindings", out var bound))
            {
                if (bound.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{path}:1: \"bindings\" must be a text.");
                bindings = bound.GetString();
            }
            record = new InputRecord { Seed = seed, Args = args, Bindings = bindings };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}:1: the header is not JSON ({e.Message}).", e);
        }
        // Starts at 1 to pass the header. Editors count lines from 1, so lines[1] is reported as
        // ":2"; skipped blank lines add no frame but still count in that number.
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            record.Frames.Add(InputFrame.FromJson(lines[i], $"{path}:{i + 1}"));
        }
        return record;
    }
}

/// <summary>One frame of recorded input: its length in real seconds and the keys, mouse and fingers as the game saw them.</summary>
public sealed class InputFrame
{
    /// <summary>
    /// The None and Count members are no real keys and are filtered out. Built once, since Capture
    /// and Feed go through the list for each frame.
    /// </summary>
    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k > KeyCode.None && k < KeyCode.Count).ToArray();

    /// <summary>
    /// In seconds; FromJson lets through only finite values of 0 or more.
    /// </summary>
    public float delta;
    public Vector2 mouse;
    /// <summary>
    /// True by default because the file notes only the absence, as "out".
    /// </summary>
    public bool mousePresent = true;
    /// <summary>Mouse buttons as bits: 1 left, 2 right, 4 middle, 8 and 16 the side buttons.</summary>
    public int buttonsHeld, buttonsDown, buttonsUp;
    public Vector2 scroll;
    /// <summary>
    /// A key's state and its edges are kept apart: one tapped within a single frame is in down and
    /// up but not in held.
    /// </summary>
    public readonly List<KeyCode> held = new(), down = new(), up = new();
    public readonly List<(int Id, Vector2 Position)> touches = new();
    public string text = "";
    /// <summary>Pad buttons held, one bit per <see cref="PadButton"/>; the pad's axes; whether one is attached.</summary>
    public int padHeld;
    /// <summary>
    /// One slot per axis, indexed by PadAxis; FromJson insists on the same length.
    /// </summary>
    public readonly float[] padAxes = new float[(int)PadAxis.Count];
    public bool padConnected;

    /// <summary>What the game's input holds now (after the frame's poll).</summary>
    public static InputFrame Capture(float delta)
    {
        // Edges and typed text belong to the latest poll, so this has to run after it and before
        // the next one.
        var f = new InputFrame { delta = delta, mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y), mousePresent = Input.mousePresent, scroll = Input.mouseScrollDelta, text = Input.inputString };
        foreach (var k in AllKeys)
        {
            if (Input.GetKey(k)) f.held.Add(k);
            if (Input.GetKeyDown(k)) f.down.Add(k);
            if (Input.GetKeyUp(k)) f.up.Add(k);
        }
        // Button b becomes bit b: left and right held together give 1 + 2 = 3.
        for (int b = 0; b < Input.MouseButtons; b++)
        {
            if (Input.GetMouseButton(b)) f.buttonsHeld |= 1 << b;
            if (Input.GetMouseButtonDown(b)) f.buttonsDown |= 1 << b;
            if (Input.GetMouseButtonUp(b)) f.buttonsUp |= 1 << b;
        }
        // A finger lifted in this frame is left out. On replay Feed finds it in the previous frame
        // but not in this one and removes it, so it lifts in the same frame.
        foreach (var t in Input.touches)
            if (t.Phase != TouchPhase.Ended) f.touches.Add((t.FingerId, t.Position));
        f.padConnected = Input.padConnected;
        // Only the holding is noted for the pad, not its presses and releases, so a pad button
        // tapped within one frame leaves no trace here.
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            if (Input.GetPadButton(b)) f.padHeld |= 1 << (int)b;
        for (var a = (PadAxis)0; a < PadAxis.Count; a++) f.padAxes[(int)a] = Input.GetPadAxis(a);
        return f;
    }

    /// <summary>Puts this frame into the feed, so the coming poll sees exactly what the recorded one did.</summary>
    public void Feed(InputSnapshot feed, InputFrame? previous)
    {
        // A press that shows as "held now, not before" is left to SetKey, and marking it too would
        // be redundant. Marks cover the rest: a key held in both frames but let go and pressed
        // again between them has h and before true, and gets both a press and a release mark.
        foreach (var k in AllKeys)
        {
            // The first frame has no predecessor, so its keys count as not held before.
            bool h = held.Contains(k), before = previous?.held.Contains(k) ?? false;
            feed.SetKey(k, h);
            // A press and release between two polls: the edges without the holding.
            if (down.Contains(k) && !(h && !before)) feed.MarkPressed(k);
            // The mirror case: a release is marked unless the key went from held to not held,
            // which SetKey already tells.
            if (up.Contains(k) && !(!h && before)) feed.MarkReleased(k);
        }
        for (int b = 0; b < Input.MouseButtons; b++)
        {
            // The same rule as for keys, read from bits: b = 1 tests mask 2, the right button.
            bool h = (buttonsHeld & (1 << b)) != 0, before = previous is not null && (previous.buttonsHeld & (1 << b)) != 0;
            feed.SetMouseButton(b, h);
            if ((buttonsDown & (1 << b)) != 0 && !(h && !before)) feed.MarkMousePressed(b);
            if ((buttonsUp & (1 << b)) != 0 && !(!h && before)) feed.MarkMouseReleased(b);
        }
        // Lifted fingers are found only by comparison, so previous must be the frame fed just
        // before this one; with a gap, a finger could stay down.
        if (previous is not null)
            foreach (var (id, _) in previous.touches)
                if (!touches.Exists(t => t.Id == id)) feed.RemoveTouch(id);
        foreach (var (id, position) in touches) feed.SetTouch(id, position);
        feed.MousePosition = mouse;
        feed.MousePresent = mousePresent;
        feed.ScrollDelta = scroll;
        feed.TypedText = text;
        feed.PadConnected = padConnected;
        // Each button and axis is set, also those at rest, so nothing lingers from the frame
        // before.
        for (var b = (PadButton)0; b < PadButton.Count; b++) feed.SetPadButton(b, (padHeld & (1 << (int)b)) != 0);
        for (var a = (PadAxis)0; a < PadAxis.Count; a++) feed.SetPadAxis(a, padAxes[(int)a]);
    }

    /// <summary>
    /// The length and mouse position are written for each frame, other fields only when they differ
    /// from the default. An idle frame thus shrinks to little more than "dt" and "m".
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("dt", delta);
            w.WriteStartArray("m");
            w.WriteNumberValue(mouse.X);
            w.WriteNumberValue(mouse.Y);
            w.WriteEndArray();
            if (!mousePresent) w.WriteBoolean("out", true);
            if (buttonsHeld != 0) w.WriteNumber("b", buttonsHeld);
            if (buttonsDown != 0) w.WriteNumber("bd", buttonsDown);
            if (buttonsUp != 0) w.WriteNumber("bu", buttonsUp);
            if (scroll != Vector2.Zero)
            {
                w.WriteStartArray("s");
                w.WriteNumberValue(scroll.X);
                w.WriteNumberValue(scroll.Y);
                w.WriteEndArray();
            }
            Keys(w, "k", held);
            Keys(w, "kd", down);
            Keys(w, "ku", up);
            // Each finger is a triple of id, x and y; the id comes first because it links the
            // finger across frames.
            if (touches.Count > 0)
            {
                w.WriteStartArray("t");
                foreach (var (id, p) in touches)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(id);
                    w.WriteNumberValue(p.X);
                    w.WriteNumberValue(p.Y);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            if (text.Length > 0) w.WriteString("txt", text);
            if (padConnected) w.WriteBoolean("pc", true);
            if (padHeld != 0) w.WriteNumber("pb", padHeld);
            // One axis off zero writes the whole list, since the reader takes the axes by position
            // and refuses a shorter list.
            if (Array.Exists(padAxes, v => v != 0f))
            {
                w.WriteStartArray("pa");
                foreach (var v in padAxes) w.WriteNumberValue(v);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes names, not numbers, so a record survives renumbered KeyCode members but not renamed
    /// ones.
    /// </summary>
    static void Keys(Utf8JsonWriter w, string name, List<KeyCode> keys)
    {
        if (keys.Count == 0) return;
        w.WriteStartArray(name);
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    /// <summary>
    /// The caller passes the file and line as where, and it leads each error message. Unknown
    /// fields are ignored.
    /// </summary>
    public static InputFrame FromJson(string line, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: a frame must be an object.");
            var f = new InputFrame();
            // Number has already stored the value in f.delta when the later tests look at it. A
            // length of 0 passes, a negative one does not.
            if (!e.TryGetProperty("dt", out var dt) || !Number(dt, out f.delta) || !float.IsFinite(f.delta) || f.delta < 0f)
                throw new InvalidDataException($"{where}: \"dt\" must be the frame's length in seconds.");
            f.mouse = Pair(e, "m", where);
            // Only a literal true counts as the mouse being away; anything else leaves it present.
            f.mousePresent = !(e.TryGetProperty("out", out var o) && o.ValueKind == JsonValueKind.True);
            f.buttonsHeld = Bits(e, "b", where);
            f.buttonsDown = Bits(e, "bd", where);
            f.buttonsUp = Bits(e, "bu", where);
            f.scroll = Pair(e, "s", where);
            ReadKeys(e, "k", f.held, where);
            ReadKeys(e, "kd", f.down, where);
            ReadKeys(e, "ku", f.up, where);
            if (e.TryGetProperty("t", out var t))
            {
                if (t.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"t\" must list [finger, x, y].");
                foreach (var touch in t.EnumerateArray())
                {
                    // Kind and length are tested before the elements are indexed, which would
                    // throw on a shorter list.
                    if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3 || !Whole(touch[0], out int id) || !Number(touch[1], out float x) || !Number(touch[2], out float y))
                        throw new InvalidDataException($"{where}: a touch must be [finger, x, y].");
                    f.touches.Add((id, new Vector2(x, y)));
                }
            }
            f.padConnected = e.TryGetProperty("pc", out var pc) && pc.ValueKind == JsonValueKind.True;
            // The limit is the first bit past the last button, so a bit that stands for no
            // PadButton is refused. An absent field leaves 0, nothing held.
            if (e.TryGetProperty("pb", out var pb) && (!Whole(pb, out f.padHeld) || f.padHeld < 0 || f.padHeld >= 1 << (int)PadButton.Count))
                throw new InvalidDataException($"{where}: \"pb\" must be pad-button bits.");
            if (e.TryGetProperty("pa", out var pa))
            {
                if (pa.ValueKind != JsonValueKind.Array || pa.GetArrayLength() != f.padAxes.Length)
                    throw new InvalidDataException($"{where}: \"pa\" must list the pad's {f.padAxes.Length} axes.");
                // Values outside -1 to 1 are refused rather than clamped.
                for (int i = 0; i < f.padAxes.Length; i++)
                    if (!Number(pa[i], out f.padAxes[i]) || f.padAxes[i] < -1f || f.padAxes[i] > 1f)
                        throw new InvalidDataException($"{where}: a pad axis must be a number from -1 to 1.");
            }
            if (e.TryGetProperty("txt", out var txt))
            {
                if (txt.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}: \"txt\" must be a text.");
                f.text = txt.GetString()!;
            }
            return f;
        }
        catch (JsonException x)
        {
            throw new InvalidDataException($"{where}: not a JSON frame ({x.Message}).", x);
        }
    }

    /// <summary>
    /// The kind comes first because TryGetSingle throws on a text, and that exception would escape
    /// the JsonException catch in FromJson. A number too large for a float, such as 1e999, can come
    /// out as infinity, hence the last test.
    /// </summary>
    static bool Number(JsonElement e, out float v)
    {
        v = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out v) && float.IsFinite(v);
    }

    /// <summary>
    /// False for fractions such as 1.5 and for numbers beyond 32 bits, as well as for anything that
    /// is not a number.
    /// </summary>
    static bool Whole(JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    /// <summary>
    /// An absent field means zero, which matches ToJson leaving out a scroll of zero; a field that
    /// is present must be complete.
    /// </summary>
    static Vector2 Pair(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var p)) return Vector2.Zero;
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !Number(p[0], out float x) || !Number(p[1], out float y) || !float.IsFinite(x) || !float.IsFinite(y))
            throw new InvalidDataException($"{where}: \"{name}\" must be [x, y].");
        return new Vector2(x, y);
    }

    static int Bits(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var b)) return 0;
        // All button bits set: five buttons, for example, would give 32 - 1 = 31. Anything above
        // has a bit without a button.
        const int most = (1 << Input.MouseButtons) - 1;
        if (!Whole(b, out int v) || v < 0 || v > most) throw new InvalidDataException($"{where}: \"{name}\" must be mouse-button bits (0 to {NumberText.Format(most)}).");
        return v;
    }

    /// <summary>
    /// Adds to the caller's list, as the frame's lists are readonly and are filled in place; an
    /// absent field leaves the list empty.
    /// </summary>
    static void ReadKeys(JsonElement e, string name, List<KeyCode> into, string where)
    {
        if (!e.TryGetProperty(name, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"{name}\" must list key names.");
        foreach (var k in list.EnumerateArray())
        {
            // Enum.TryParse also takes digits such as "65" as a value, so the int test at the end
            // refuses them and only names pass. The range test drops None and Count, which are
            // names too but no keys.
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<KeyCode>(k.GetString(), ignoreCase: false, out var key) || key <= KeyCode.None || key >= KeyCode.Count || int.TryParse(k.GetString(), out _))
                throw new InvalidDataException($"{where}: \"{k}\" in \"{name}\" is not a key.");
            into.Add(key);
        }
    }
}
