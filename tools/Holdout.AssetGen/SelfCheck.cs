/*
 * Gathers problems as text instead of stopping at the first, so one run can report many. For
 * images it compares each decoded PNG with the sheet in memory, then checks the JSON against the
 * picture, and last matches rigs to sprite names. The rigs come after the sheets because they need
 * the names collected from them. For sounds it validates the written WAV header but measures
 * loudness and shape on the samples in memory.
 */
using System.Text.Json;
using Holdout.AssetGen.Audio;
using Holdout.AssetGen.Core;

namespace Holdout.AssetGen;

/// <summary>
/// Reads back what was written and checks it against the pictures and the sound headers; any
/// problem fails the run, so a broken asset never reaches the repository quietly.
/// </summary>
public static class SelfCheck
{
    /// <summary>
    /// An empty list means the run passed. The two flags must match what was just written, since
    /// the files of a chosen group are opened under outDir.
    /// </summary>
    public static List<string> Run(Ctx ctx, string outDir, bool images, bool sounds)
    {
        var problems = new List<string>();
        // Spans all sheets, unlike the per-sheet set below, because rig parts are looked up by
        // name alone.
        var allNames = new HashSet<string>(StringComparer.Ordinal);
        if (images)
        {
            // Remembers the size, pivot and name of the first sprite seen in each swap group,
            // across sheets; later members are compared with that one.
            var groups = new Dictionary<string, (int W, int H, double Px, double Py, string First)>(StringComparer.Ordinal);
            foreach (var sh in ctx.Sheets)
            {
                string png = Path.Combine(outDir, "sprites", sh.Name + ".png");
                string json = Path.Combine(outDir, "sprites", sh.Name + ".json");
                Pixmap img;
                // An unreadable picture is reported and its sheet skipped. Its sprite names then
                // never reach allNames, so rigs that use them are reported as well.
                try { img = Png.Decode(File.ReadAllBytes(png)); }
                catch (Exception e) when (e is IOException or InvalidDataException) { problems.Add($"{png}: {e.Message}"); continue; }
                if (!img.Px.AsSpan().SequenceEqual(sh.Image!.Px)) problems.Add($"{png}: pixels read back differ from the pixels written");
                using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
                var root = doc.RootElement;
                if (root.GetProperty("sheet").GetString() != sh.Name + ".png") problems.Add($"{json}: names the wrong sheet");
                int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
                if (w != img.W || h != img.H) problems.Add($"{json}: size {w}x{h} but the picture is {img.W}x{img.H}");
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var s in root.GetProperty("sprites").EnumerateArray())
                {
                    string name = s.GetProperty("name").GetString() ?? "";
                    if (name.Length == 0) problems.Add($"{json}: a sprite has no name");
                    if (!names.Add(name)) problems.Add($"{json}: sprite name {name} appears twice");
                    if (!allNames.Add(name)) problems.Add($"{json}: sprite name {name} is used by another sheet too");
                    var rect = s.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                    var pivot = s.GetProperty("pivot").EnumerateArray().Select(e => e.GetDouble()).ToArray();
                    // The rectangle is x, y, width, height and may touch the far edge: in a
                    // 128-wide sheet, x 100 with width 28 passes and x 101 fails. The length test
                    // comes first so the indexing after it is valid.
                    if (rect.Length != 4 || rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > w || rect[1] + rect[3] > h)
                        problems.Add($"{json}: {name} rectangle [{string.Join(",", rect)}] is not inside the {w}x{h} sheet");
                    // The pivot is a fraction of the rectangle, with 0 and 1 both allowed.
                    if (pivot.Length != 2 || pivot[0] < 0 || pivot[0] > 1 || pivot[1] < 0 || pivot[1] > 1)
                        problems.Add($"{json}: {name} pivot is not inside its rectangle");
                    if (s.GetProperty("ppu").GetInt32() <= 0) problems.Add($"{json}: {name} has no pixels per unit");
                    if (s.TryGetProperty("border", out var border))
                    {
                        var b = border.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                        // Opposite borders must leave at least one pixel between them: for a width
                        // of 64, 32 and 31 fit, but 32 and 32 do not.
                        if (b.Length != 4 || b[0] + b[2] >= rect[2] || b[1] + b[3] >= rect[3]) problems.Add($"{json}: {name} nine-slice border does not fit");
                    }
                    if (rect.Length == 4 && rect[0] + rect[2] <= w && rect[1] + rect[3] <= h && !HasInk(img, rect))
                        problems.Add($"{json}: {name} is fully transparent");
                    if (s.TryGetProperty("swapGroup", out var g) && pivot.Length == 2)
                    {
                        string key = g.GetString()!;
                        if (groups.TryGetValue(key, out var first))
                        {
                            // Sizes must match exactly, while pivots may differ by up to 0.0001 to
                            // absorb rounding in the JSON text.
                            if (first.W != rect[2] || first.H != rect[3] || Math.Abs(first.Px - pivot[0]) > 1e-4 || Math.Abs(first.Py - pivot[1]) > 1e-4)
                                problems.Add($"{json}: {name} differs in size or pivot from {first.First} of swap group {key}");
                        }
                        else groups[key] = (rect[2], rect[3], pivot[0], pivot[1], name);
                    }
                }
                // Needs the finished set of this sheet's names, so it follows the sprite loop. A
                // frame that lives in another sheet counts as missing.
                foreach (var a in root.GetProperty("animations").EnumerateArray())
                {
                    foreach (var f in a.GetProperty("frames").EnumerateArray())
                    {
                        if (!names.Contains(f.GetString()!)) problems.Add($"{json}: animation {a.GetProperty("name").GetString()} names a missing frame {f.GetString()}");
                    }
                }
            }
            foreach (var rig in ctx.Rigs)
            {
                foreach (var skin in rig.Skins)
                {
                    foreach (var part in rig.Parts)
                    {
                        // Every skin must supply every part under the name skin, dot, part: skin
                        // "a" with part "head" needs a sprite called "a.head".
                        if (!allNames.Contains(skin + "." + part.Name)) problems.Add($"rig {rig.Name}: skin {skin} has no sprite for {part.Name}");
                    }
                }
            }
        }
        if (sounds)
        {
            var soundNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in ctx.Sounds)
            {
                if (!soundNames.Add(s.Name)) problems.Add($"sound name {s.Name} appears twice");
                string file = Path.Combine(outDir, "sounds", s.Name + ".wav");
                // Null means the header is valid; only then are the rate and sample count worth
                // comparing with the sound in memory.
                var err = Wav.Validate(File.ReadAllBytes(file), out int rate, out int n);
                if (err != null) problems.Add($"{file}: {err}");
                else if (rate != s.Rate || n != s.Samples.Length) problems.Add($"{file}: header does not match the sound made");
                // Max throws on an empty sequence, so an empty sound gets peak 0 and is reported
                // as nearly silent.
                float peak = s.Samples.Length == 0 ? 0 : s.Samples.Max(MathF.Abs);
                if (peak < 0.05f) problems.Add($"{file}: is nearly silent (peak {peak})");
                // Needs its own test because comparisons with NaN are false, so the peak limits
                // cannot be relied on to catch it.
                if (s.Samples.Any(float.IsNaN)) problems.Add($"{file}: has NaN samples");
                // The tests below scale with the peak, so they mean little for a near-silent
                // sound: at peak 0 every sample would count as being at the peak.
                if (peak >= 0.05f)
                {
                    // Flat tops: a run of samples at the peak longer than half a millisecond is a clipped or over-driven sound.
                    int run = 0, longest = 0;
                    // A sample within 2 percent of the peak, of either sign, extends the run and
                    // any other resets it. At a rate of 48000 the limit is 24, so 25 in a row is
                    // reported.
                    foreach (var v in s.Samples) { run = MathF.Abs(v) >= peak * 0.98f ? run + 1 : 0; longest = Math.Max(longest, run); }
                    if (longest > s.Rate / 2000) problems.Add($"{file}: is flat-topped at its peak ({longest} samples in a row)");
                    // A one-shot starts at once: near-silence at its head is a delay heard on every play.
                    int lead = 0;
                    while (lead < s.Samples.Length && MathF.Abs(s.Samples[lead]) < peak * 0.05f) lead++;
                    // Loops are exempt. The limit is a quarter of a second, 12000 samples at a
                    // rate of 48000, counted up to the first sample that reaches 5 percent of the
                    // peak.
                    if (!s.Loop && lead > s.Rate / 4) problems.Add($"{file}: starts with {lead / (float)s.Rate:0.00} s of near-silence");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Takes the rectangle as x, y, width, height, with the far edges excluded, and stops at the
    /// first pixel above zero, so a single visible pixel is enough.
    /// </summary>
    private static bool HasInk(Pixmap img, int[] r)
    {
        for (int y = r[1]; y < r[1] + r[3]; y++)
        {
            for (int x = r[0]; x < r[0] + r[2]; x++)
            {
                if (img.A(x, y) > 0) return true;
            }
        }
        return false;
    }
}
