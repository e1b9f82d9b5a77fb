/*
 * Builds sprite sheets, rigs and sounds from one seed, writes them as PNG, WAV and JSON, and can
 * compare the result with an existing assets folder. Generator.Run drives it: the builders fill
 * the lists of a shared Ctx, the sheets are packed, the files are written, and SelfCheck then
 * reads them back from disk. That order matters, since each stage uses what the previous one left
 * in Ctx or in the output folder. The process exit code reports the outcome.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Holdout.AssetGen.Audio;
using Holdout.AssetGen.Core;

namespace Holdout.AssetGen;

/// <summary>Everything one run makes, before it is written.</summary>
public sealed class Ctx
{
    /// <summary>
    /// Used by NewSheet when the caller gives no value; SelfCheck reports a sprite whose written
    /// ppu is zero or less.
    /// </summary>
    public const int Ppu = 120;
    public ulong Seed { get; init; }
    public List<Sheet> Sheets { get; } = [];
    public List<Rig> Rigs { get; } = [];
    public List<SoundDef> Sounds { get; } = [];

    /// <summary>
    /// Ties every generator obtained here to the run's seed plus a caller-chosen name, so renaming
    /// a stream changes the arguments that select it.
    /// </summary>
    public Rng R(string name) => Rng.For(Seed, name);

    /// <summary>
    /// Registers the sheet before returning it, so a builder only has to draw: packing, writing and
    /// checking all walk Sheets.
    /// </summary>
    public Sheet NewSheet(string name, string description, int ppu = Ppu)
    {
        var s = new Sheet(name, ppu, description);
        Sheets.Add(s);
        return s;
    }

    /// <summary>
    /// Scans sheets in creation order and returns the first exact match. Uniqueness of names across
    /// sheets is only tested later, by SelfCheck.
    /// </summary>
    public SpriteDef Find(string name)
    {
        foreach (var sh in Sheets)
        {
            foreach (var s in sh.Sprites)
            {
                if (s.Name == name) return s;
            }
        }
        throw new KeyNotFoundException("no sprite named " + name);
    }
}

public static class Generator
{
    public const ulong DefaultSeed = 20261223;

    /// <summary>
    /// Returns 0 on success or after --help, 1 when the self-check or the --verify comparison
    /// fails, and 2 for an unknown argument.
    /// </summary>
    public static int Run(string[] args)
    {
        string? outDir = null, contact = null;
        bool verify = false;
        ulong seed = DefaultSeed;
        // Collects repeated --only values. An empty set means no filter, so both images and sounds
        // are made.
        var only = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The pre-increment takes the next argument as the value and also moves the loop
                // past it, so it is not read as a flag.
                case "--out": outDir = args[++i]; break;
                case "--seed": seed = ulong.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--contact": contact = args[++i]; break;
                case "--only": only.Add(args[++i]); break;
                case "--verify": verify = true; break;
                case "--help":
                    Console.WriteLine("Holdout.AssetGen [--out DIR] [--seed N] [--contact FILE.png] [--only images|sounds] [--verify]");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown argument: " + args[i]);
                    return 2;
            }
        }
        outDir ??= Path.Combine(FindRepoRoot(), "assets");
        // Keeps the real target before --verify redirects outDir to a temporary folder; from then
        // on the committed assets are only read.
        string committed = outDir;
        if (verify) outDir = Directory.CreateTempSubdirectory("holdout-assets-").FullName;
        var ctx = new Ctx { Seed = seed };
        bool images = only.Count == 0 || only.Contains("images");
        bool sounds = only.Count == 0 || only.Contains("sounds");

        if (images)
        {
            Art.Characters.Build(ctx);
            Art.Weapons.Build(ctx);
            Art.Effects.Build(ctx);
            Art.Blasts.Build(ctx);
            Art.House.Build(ctx);
            Art.Ui.Build(ctx);
            // Packing waits until every builder has finished adding sprites, and comes before
            // encoding, which relies on Image being non-null.
            foreach (var sh in ctx.Sheets) sh.Pack();
        }
        if (sounds) Sfx.Build(ctx);

        var written = new List<string>();
        string spriteDir = Path.Combine(outDir, "sprites"), soundDir = Path.Combine(outDir, "sounds");
        if (images)
        {
            Directory.CreateDirectory(spriteDir);
            foreach (var sh in ctx.Sheets)
            {
                written.Add(Write(Path.Combine(spriteDir, sh.Name + ".png"), Png.Encode(sh.Image!)));
                written.Add(Write(Path.Combine(spriteDir, sh.Name + ".json"), sh.MetadataJson()));
            }
            written.Add(Write(Path.Combine(spriteDir, "rigs.json"), RigsJson(ctx)));
            // Runs after rigs.json has joined the list; otherwise that file would match *.json and
            // be deleted as stale.
            RemoveStale(spriteDir, written, "*.png", "*.json");
        }
        if (sounds)
        {
            Directory.CreateDirectory(soundDir);
            foreach (var s in ctx.Sounds) written.Add(Write(Path.Combine(soundDir, s.Name + ".wav"), Wav.Encode(s)));
            written.Add(Write(Path.Combine(soundDir, "sounds.json"), Sfx.ManifestJson(ctx)));
            RemoveStale(soundDir, written, "*.wav", "*.json");
        }

        var problems = SelfCheck.Run(ctx, outDir, images, sounds);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine("SELF-CHECK FAILED: " + p);
            return 1;
        }

        if (contact != null && images) ContactSheet.Write(ctx, contact);

        long bytes = written.Sum(f => new FileInfo(f).Length);
        using var sha = SHA256.Create();
        // Hashes the per-file digests in ordinal path order, so the result does not depend on the
        // order of writing. Each file adds 32 bytes whatever its size.
        foreach (var f in written.OrderBy(f => f, StringComparer.Ordinal))
        {
            var h = SHA256.HashData(File.ReadAllBytes(f));
            sha.TransformBlock(h, 0, h.Length, null, 0);
        }
        sha.TransformFinalBlock([], 0, 0);
        Console.WriteLine(FormattableString.Invariant(
            $"wrote {written.Count} files, {bytes / 1024.0 / 1024.0:F2} MiB: {ctx.Sheets.Count} sheets, {ctx.Sheets.Sum(s => s.Sprites.Count)} sprites, {ctx.Rigs.Count} rigs, {ctx.Sounds.Count} sounds"));
        Console.WriteLine("content hash " + Convert.ToHexString(sha.Hash!).ToLowerInvariant());
        Console.WriteLine("self-check passed");
        if (verify)
        {
            // The comparison must finish before the temporary folder is deleted; its result holds
            // only relative names, so it can be printed afterwards.
            var stale = Compare(outDir, committed, images, sounds);
            Directory.Delete(outDir, recursive: true);
            foreach (var f in stale) Console.Error.WriteLine("OUT OF DATE: " + f);
            if (stale.Count > 0) return 1;
            Console.WriteLine("committed assets match the generator");
        }
        return 0;
    }

    /// <summary>Files that differ between a fresh run and the committed assets, or exist on one side only.</summary>
    private static List<string> Compare(string fresh, string committed, bool images, bool sounds)
    {
        var result = new List<string>();
        foreach (var sub in new[] { images ? "sprites" : null, sounds ? "sounds" : null })
        {
            if (sub == null) continue;
            string a = Path.Combine(fresh, sub), b = Path.Combine(committed, sub);
            // The union covers files found on one side only. A missing committed folder counts as
            // empty, so every fresh file in that group is then reported.
            var names = Directory.GetFiles(a).Select(Path.GetFileName)
                .Union(Directory.Exists(b) ? Directory.GetFiles(b).Select(Path.GetFileName) : [])
                .OrderBy(n => n, StringComparer.Ordinal);
            foreach (var n in names)
            {
                string fa = Path.Combine(a, n!), fb = Path.Combine(b, n!);
                // Existence is tested first, so the byte comparison only opens files present on
                // both sides.
                if (!File.Exists(fa) || !File.Exists(fb) || !File.ReadAllBytes(fa).AsSpan().SequenceEqual(File.ReadAllBytes(fb)))
                    result.Add(Path.Combine(sub, n!));
            }
        }
        return result;
    }

    /// <summary>
    /// Leaves a file with identical bytes untouched, so an unchanged asset keeps its modification
    /// time. Returns the path so that the caller can record it either way.
    /// </summary>
    private static string Write(string path, byte[] data)
    {
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// Deletes files that match a pattern but were not written in this run. Files with other
    /// extensions and subfolders are left alone. Both sides are turned into full paths so that a
    /// relative outDir still matches.
    /// </summary>
    private static void RemoveStale(string dir, List<string> keep, params string[] patterns)
    {
        var set = new HashSet<string>(keep.Select(Path.GetFullPath), StringComparer.Ordinal);
        foreach (var pattern in patterns)
        {
            foreach (var f in Directory.GetFiles(dir, pattern))
            {
                if (!set.Contains(Path.GetFullPath(f))) File.Delete(f);
            }
        }
    }

    private static byte[] RigsJson(Ctx ctx)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered JSON into the stream
        // before the final newline is added.
        using (var j = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("format", "holdout-rigs/1");
            j.WriteString("units", "joints and root in world units (y up); angles in degrees, counter-clockwise, local to the parent");
            j.WriteStartArray("rigs");
            foreach (var r in ctx.Rigs) r.WriteJson(j);
            j.WriteEndArray();
            j.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return JsonText.Compact(ms.ToArray());
    }

    /// <summary>
    /// Walks up from the current directory to the first folder holding Holdout.slnx: started in
    /// /a/repo/tools, it returns /a/repo. Parent is null at the filesystem root, which ends the
    /// loop.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Holdout.slnx"))) return dir.FullName;
            dir = dir.Parent;
        }
        throw new InvalidOperationException("run inside the repository or pass --out");
    }
}
