/*
 * Drives the gallery with arrow keys, Space and S, and compares what it draws and plays with the
 * entries of the shipped art. The constructor puts a recording device in place of the audio device
 * before the scene loads, and Dispose puts the old one back. The last test points the content root
 * at a temporary folder with one bad sheet, loads the gallery again and expects a message in place
 * of the controller. Both the device and the root are global, so they have to be restored whatever
 * the outcome.
 */
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The gallery scene headless: every page draws without a complaint in the log, and every sound plays from the keys.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    readonly ShippedArt art;
    readonly LogCapture logs;
    readonly GameLoop loop;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the device that was in
    /// use before the recorder took over.
    /// </summary>
    readonly IAudioDevice oldDevice = AudioSystem.Device;
    readonly Recorder device = new();
    readonly GalleryController gallery;

    public GalleryTests(ShippedArt art)
    {
        this.art = art;
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
        AudioSystem.Device = device;
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        SceneManager.LoadNow(GalleryScene.Name);
        gallery = World.FindObjectOfType<GalleryController>()!;
        Frames(2);
    }

    public void Dispose()
    {
        AudioSystem.Device = oldDevice;
        logs.Dispose();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) loop.Frame();
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that pressing the same key
    /// again counts as a new press.
    /// </summary>
    void Key(KeyCode key)
    {
        Input.Feed.Press(key);
        Frames(1);
        Input.Feed.Release(key);
        Frames(1);
    }

    [Fact]
    public void Every_page_turns_with_the_arrow_key_and_draws_its_figures_or_its_sheet_without_a_complaint()
    {
        // Fourteen fixed pages and one more for each sheet. A new sheet raises the expected count
        // by itself, while any other new page needs this sum changed.
        Assert.Equal(1 + 2 + 6 + 2 + 1 + 1 + 1 + art.Sprites.Sheets.Count, gallery.pages.Count);
        var drawnSheets = new HashSet<string>();
        var drawnTextures = new HashSet<Texture>();
        for (int page = 0; page < gallery.pages.Count; page++)
        {
            Assert.Equal(page, gallery.CurrentPage);
            Frames(3);
            var frame = Graphics.BuildFrame();
            Assert.True(frame.World.Count > 0, $"page {page}: nothing in the world");
            Assert.True(frame.Screen.Count > 0, $"page {page}: nothing on the canvas");
            foreach (var c in frame.World.Commands) drawnTextures.Add(c.Texture);
            // Canvas commands are matched to sheets by texture name, and textures that belong to
            // no sheet are passed over.
            foreach (var c in frame.Screen.Commands)
                if (art.Sprites.Sheets.FirstOrDefault(s => s.Texture.Name == c.Texture.Name) is { } s) drawnSheets.Add(s.Name);
            Key(KeyCode.RightArrow);
        }
        Assert.Equal(0, gallery.CurrentPage);                       // round to the first page again

        // Both sides are sorted, so this asks only that each sheet was drawn on some page, in
        // whatever order.
        Assert.Equal(art.Sprites.Sheets.Select(s => s.Name).Order(StringComparer.Ordinal), drawnSheets.Order(StringComparer.Ordinal));
        // Every figure part was drawn from its own texture somewhere: each zombie look, the player, the dummy.
        foreach (var rig in art.Rigs.Rigs)
            foreach (var skin in rig.Skins)
                Assert.Contains(art.Sprites.Entry(Rig.SpriteName(skin, "torso")).Sprite.Texture.Name, drawnTextures.Select(t => t.Name));
        Assert.Empty(logs.Errors);
        Assert.Empty(logs.Warnings);
    }

    [Fact]
    public void Every_sound_plays_on_a_key_in_the_order_the_sounds_page_shows_them()
    {
        int count = art.Sounds.Entries.Count;
        for (int i = 0; i < count; i++)
        {
            // Space plays the selected sound and Down moves to the next, so as many rounds as
            // there are sounds play each one once.
            Key(KeyCode.Space);
            Key(KeyCode.DownArrow);
        }

        Assert.Equal(count, device.Started.Count);
        Assert.Equal(art.Sounds.Entries.Select(e => e.Name).Order(StringComparer.Ordinal), device.Started.Order(StringComparer.Ordinal));
        // The sorted comparison above proves that no sound is missing or repeated; this one proves
        // the order, with soundOrder holding indices into the entries.
        Assert.Equal(gallery.soundOrder.Select(i => art.Sounds.Entries[i].Name), device.Started);
        Assert.Equal(gallery.soundOrder[0], gallery.SelectedSound);   // round to the first again

        Key(KeyCode.S);
        Assert.Equal(0, AudioSystem.PlayingCount);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Damaged_art_leaves_the_gallery_up_with_a_message_naming_the_file_and_the_entry()
    {
        string oldRoot = ContentFiles.Root;
        string root = Directory.CreateTempSubdirectory("holdout-gallery-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets", "sprites"));
            File.Copy(Path.Combine(ShippedArt.Folder, "sprites", "dummy.png"), Path.Combine(root, "assets", "sprites", "dummy.png"));
            // The rectangle runs from 200 to 300 both ways, and the picture copied above is too
            // small for it, so the sheet parses but its only sprite is rejected.
            File.WriteAllText(Path.Combine(root, "assets", "sprites", "dummy.json"),
                """{ "format": "holdout-sheet/1", "sheet": "dummy.png", "sprites": [ { "name": "dummy.head", "rect": [200, 200, 100, 100] } ] }""");
            ContentFiles.Root = root;
            // The constructor has already loaded the gallery with good art, so the statics are
            // cleared to make the next load read from the new root. The scene's registration
            // survives this, as it is loaded below without being registered again.
            StaticState.ResetAll();

            SceneManager.LoadNow(GalleryScene.Name);
            Frames(2);
            Graphics.BuildFrame();

            var error = Assert.Single(logs.Errors);
            Assert.Contains("The gallery cannot show the art: sprites/dummy.json: sprite \"dummy.head\"", error);
            Assert.Contains("lies outside its sheet", error);
            Assert.Null(World.FindObjectOfType<GalleryController>());
            // The message must reach the player on screen as well as the log, and name the damaged
            // sheet in both.
            Assert.Contains(World.FindObjectsOfType<Text>(), t => t.Content.Contains("sprites/dummy.json", StringComparison.Ordinal));
        }
        finally
        {
            ContentFiles.Root = oldRoot;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Keeps clip names in the order they were started and hands out voice numbers from 0 upwards.
    /// Stopping does nothing here, so the count of playing sounds checked above comes from
    /// AudioSystem alone.
    /// </summary>
    sealed class Recorder : IAudioDevice
    {
        public readonly List<string> Started = new();
        int next;
        public string Name => "recorder";
        public int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream) { Started.Add(clip.Name); return next++; }
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) { }
        public void Update() { }
    }
}
