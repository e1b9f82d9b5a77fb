using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Runs the gallery: pages turn with the arrow keys (or Page Up / Page Down, Home, End, the
/// header's buttons); a sound is chosen with the up and down keys (or a click on the sounds
/// page) and played with Space or Enter, on every page; S stops what plays. On a sheet page
/// "," and "." choose the previous and next sprite.
/// </summary>
public sealed class GalleryController : Behaviour
{
    public List<GalleryPage> pages = new();
    public GalleryArt? art;
    public Camera? view;
    public SpriteRenderer? room;
    public SpriteRenderer? shade;
    public Transform? worldParent;
    public RectTransform? canvasParent;
    public Text? title, caption, counter, keys, nowPlaying;
    public AudioSource? effects, loops;
    /// <summary>The sounds (indices into the list) in the order the up and down keys go through them.</summary>
    public List<int> soundOrder = new();

    int shown = -1;
    int sound;
    GallerySheetView? sheetView;
    readonly Dictionary<int, (Image Row, Text Label)> rows = new();

    static readonly Color RowColor = new(1, 1, 1, 0.0f);
    static readonly Color ChosenRowColor = new(0.94f, 0.63f, 0.2f, 0.32f);

    public int CurrentPage => shown;
    public int SelectedSound => sound;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) Show(shown + 1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) Show(shown - 1);
        else if (Input.GetKeyDown(KeyCode.Home)) Show(0);
        else if (Input.GetKeyDown(KeyCode.End)) Show(pages.Count - 1);

        if (Input.GetKeyDown(KeyCode.DownArrow)) Step(1);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) Step(-1);
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Play(sound);
        if (Input.GetKeyDown(KeyCode.S)) StopSounds();

        if (sheetView is not null)
        {
            if (Input.GetKeyDown(KeyCode.Period)) sheetView.Step(1);
            else if (Input.GetKeyDown(KeyCode.Comma)) sheetView.Step(-1);
        }
        ShowPlaying();
    }

    /// <summary>Shows page <paramref name="index"/> (wrapping round), building it the first time.</summary>
    public void Show(int index)
    {
        if (pages.Count == 0 || art is null) return;
        index = ((index % pages.Count) + pages.Count) % pages.Count;
        if (index == shown) return;
        if (shown >= 0)
        {
            pages[shown].worldRoot?.SetActive(false);
            pages[shown].canvasRoot?.SetActive(false);
        }
        shown = index;
        var page = pages[index];
        Build(page);
        page.worldRoot!.SetActive(true);
        page.canvasRoot!.SetActive(true);
        sheetView = page.canvasRoot.GetComponentInChildren<GallerySheetView>();

        if (view is not null)
        {
            view.OrthographicSize = page.HalfHeight;
            view.Transform.LocalPosition = new Vector3(page.View, view.Transform.LocalPosition.Z);
        }
        if (room is not null) room.Sprite = art[page.Room];
        if (shade is not null) shade.Color = new Color(0.015f, 0.012f, 0.02f, page.Dim);
        if (title is not null) title.Content = page.Title;
        if (caption is not null) caption.Content = AtMostTwoLines(page.Caption, caption);
        if (counter is not null) counter.Content = $"{NumberText.Format(index + 1)} / {NumberText.Format(pages.Count)}";
        if (keys is not null)
            keys.Content = sheetView is not null
                ? "←  →  page     ,  .  sprite (or point at it)     ↑  ↓  sound     Space  play     S  stop"
                : "←  →  page     ↑  ↓  choose a sound     Space  play it     S  stop";
    }

    /// <summary>The text cut to the two lines the header has room for, ending in "…" when cut.</summary>
    static string AtMostTwoLines(string text, Text into)
    {
        var font = into.ActiveFont;
        float width = into.RectTransform.Size.X;
        if (font is null || width <= 0) return text;
        var lines = font.WrapLines(text, into.FontSize, width);
        if (lines.Length <= 2) return text;
        string second = lines[1];
        while (second.Length > 0 && font.MeasureLine(second + " …", into.FontSize) > width) second = second[..^1];
        return lines[0] + "\n" + second.TrimEnd() + " …";
    }

    void Build(GalleryPage page)
    {
        if (page.worldRoot is not null) return;
        page.worldRoot = new GameObject("Page " + page.Title, worldParent);
        var rt = DefaultControls.CreateRect(canvasParent!.Transform, "Page " + page.Title);
        rt.Stretch();
        page.canvasRoot = rt.GameObject;
        page.World?.Invoke(art!, page.worldRoot.Transform);
        page.Canvas?.Invoke(art!, rt, this);
    }

    // ---- sounds ----

    /// <summary>A row of the sounds page that shows sound <paramref name="index"/>; clicking it chooses and plays it.</summary>
    public void AddSoundRow(int index, Image row, Text label, Button button)
    {
        rows[index] = (row, label);
        button.OnClick.AddListener(() => { Select(index); Play(index); });
        Paint(index);
    }

    /// <summary>Chooses the next (+1) or previous (−1) sound in the order shown.</summary>
    public void Step(int by)
    {
        if (soundOrder.Count == 0) { Select(sound + by); return; }
        int at = Math.Max(0, soundOrder.IndexOf(sound));
        Select(soundOrder[((at + by) % soundOrder.Count + soundOrder.Count) % soundOrder.Count]);
    }

    /// <summary>Chooses sound <paramref name="index"/> of the list.</summary>
    public void Select(int index)
    {
        if (art is null || art.Sounds.Entries.Count == 0) return;
        int count = art.Sounds.Entries.Count;
        int old = sound;
        sound = ((index % count) + count) % count;
        Paint(old);
        Paint(sound);
        ShowPlaying(force: true);
    }

    /// <summary>Plays sound <paramref name="index"/>: once, or — for loops — on and off.</summary>
    public void Play(int index)
    {
        if (art is null || index < 0 || index >= art.Sounds.Entries.Count) return;
        var entry = art.Sounds.Entries[index];
        if (entry.Loop)
        {
            if (loops is null) return;
            if (loops.IsPlaying && ReferenceEquals(loops.Clip, entry.Clip)) { loops.Stop(); return; }
            loops.Stop();
            loops.Channel = entry.Category == "music" ? AudioChannel.Music : AudioChannel.Effects;
            loops.Clip = entry.Clip;
            loops.Loop = true;
            loops.Play();
        }
        else effects?.PlayOneShot(entry.Clip);
        lastPlayed = entry;
        ShowPlaying(force: true);
    }

    public void StopSounds()
    {
        effects?.Stop();
        loops?.Stop();
        ShowPlaying(force: true);
    }

    SoundEntry? lastPlayed;

    void Paint(int index)
    {
        if (!rows.TryGetValue(index, out var r)) return;
        bool chosen = index == sound;
        r.Row.Color = chosen ? ChosenRowColor : RowColor;
        r.Label.Color = chosen ? UiSkin.TextColor : UiSkin.DimTextColor;
    }

    (int Sound, AudioClip? Loop, bool Effects, SoundEntry? Last) playingKey;

    /// <summary>The footer's line: the chosen sound and what plays; written only when either changes.</summary>
    void ShowPlaying(bool force = false)
    {
        if (nowPlaying is null || art is null || art.Sounds.Entries.Count == 0) return;
        var loop = loops is { IsPlaying: true } ? loops.Clip.Alive() : null;
        bool playingEffect = effects is { IsPlaying: true } && lastPlayed is not null;
        var key = (sound, loop, playingEffect, lastPlayed);
        if (!force && key == playingKey) return;
        playingKey = key;
        var chosen = art.Sounds.Entries[sound];
        string playing = loop is not null ? "     ▶ " + loop.Name : playingEffect ? "     ▶ " + lastPlayed!.Name : "";
        nowPlaying.Content = $"♪ {chosen.Name}  ·  {chosen.Category}  ·  {NumberText.Format(chosen.Clip.Length, "0.00")} s{(chosen.Loop ? " · loop" : "")}{playing}";
    }
}
