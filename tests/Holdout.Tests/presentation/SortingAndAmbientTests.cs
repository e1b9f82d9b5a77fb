/*
 * Checks the sorter that orders overlapping figures, and a set of room and HUD components:
 * decorations, the furniture generator, sound fades, frame rate, score and slider texts. Scenes
 * are built in code by small helpers, advanced with Steps or Frames, and then inspected through
 * components and logs. The sorter's stage and the marks for things shown or played once outlast a
 * scene. Tests that need an empty stage therefore call StaticState.ResetAll, and those that load
 * again clear the build list first.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Presentation;

/// <summary>The depth order of overlapping figures, and the small ambient and HUD behaviours of the rooms.</summary>
public class SortingAndAmbientTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Runs whole frames of one default physics step, unlike Frames, whose length the HUD test
    /// relies on to count 64 to the second.
    /// </summary>
    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// Makes one child renderer for each order given. The sorter is added last, when the parts it
    /// has to collect already exist.
    /// </summary>
    static SorterSpriteRenderer Figure(string name, float y, params int[] orders)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        foreach (int o in orders)
        {
            var part = new GameObject(name + " part", go.Transform).AddComponent<SpriteRenderer>();
            part.SortingOrder = o;
        }
        return go.AddComponent<SorterSpriteRenderer>();
    }

    static int[] Orders(SorterSpriteRenderer f) => f.sprites.Select(s => s!.SortingOrder).ToArray();

    [Fact]
    public void Lower_figures_are_raised_by_the_higher_ones_orders_and_the_earlier_wins_a_tie()
    {
        SorterSpriteRenderer a = null!, b = null!, c = null!;
        LoadScene(_ =>
        {
            a = Figure("a", 0f, 1, 5);
            b = Figure("b", 1f, 2, 5);
            c = Figure("c", 2f, 5);
        });
        // An offset is the sum of the top orders of the figures higher up: c has none above it and
        // gets 0, b gets 5 from c, and a gets 5 + 5 = 10. Added to a's own 1 and 5 this makes 11
        // and 15.
        Steps(1);
        Assert.Equal(3, SorterSpriteRenderer.numOnStage);
        Assert.Equal((10, 5, 0), (a.sortingOrderSprites, b.sortingOrderSprites, c.sortingOrderSprites));
        Assert.Equal([11, 15], Orders(a));
        Assert.Same(a, SorterSpriteRenderer.main);

        // Removing the middle one closes the gap and recomputes.
        World.Destroy(b.GameObject);
        Steps(1);
        Assert.Equal(2, SorterSpriteRenderer.numOnStage);
        Assert.Same(c, SorterSpriteRenderer.onStage[1]);
        Assert.Equal((5, 0), (a.sortingOrderSprites, c.sortingOrderSprites));
        // The old offset is taken off before the new one goes on: 1 + 5 = 6 and 5 + 5 = 10. Adding
        // to the raised values would give 16 and 20.
        Assert.Equal([6, 10], Orders(a));

        // Two at the same height: the one placed first gets the other's order, the later nothing.
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        LoadScene(_ =>
        {
            a = Figure("a", 0f, 10);
            b = Figure("b", 0f, 20);
        });
        Steps(1);
        Assert.Equal((20, 0), (a.sortingOrderSprites, b.sortingOrderSprites));
    }

    [Fact]
    public void A_gathering_figure_takes_its_offset_off_a_new_sprite_and_a_full_stage_says_so_once()
    {
        SorterSpriteRenderer a = null!, b = null!;
        LoadScene(_ =>
        {
            a = Figure("a", 0f, 3);
            // With this flag set, the figure collects its renderers again when the order is
            // updated, which is how the extra sprite below gets into the list.
            a.updateList = true;
            b = Figure("b", 1f, 4);
        });
        Steps(1);
        Assert.Equal(4, a.sortingOrderSprites);
        var extra = new GameObject("a extra", a.Transform).AddComponent<SpriteRenderer>();
        extra.SortingOrder = 4;   // added with the offset already in it, as the others carry
        SorterSpriteRenderer.UpdateSortingOrder();
        Assert.Equal(4, a.sortingOrderSprites);
        // The newcomer's 4 less the offset of 4 leaves an own order of 0, so it ends at 4 again;
        // the first sprite is 3 + 4 = 7. Without the subtraction the extra would end at 8 and also
        // raise the figure's own top order.
        Assert.Equal([7, 4], a.sprites.Select(s => s!.SortingOrder));

        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        LoadScene(_ =>
        {
            // Three figures more than the stage can hold: the count stops at the capacity and the
            // three refusals share a single warning.
            for (int i = 0; i < SorterSpriteRenderer.Capacity + 3; i++) Figure("f" + i, i * 0.01f, 1);
        });
        Steps(1);
        Assert.Equal(SorterSpriteRenderer.Capacity, SorterSpriteRenderer.numOnStage);
        Assert.Single(Logs.Warnings, w => w.StartsWith("SorterSpriteRenderer:"));
    }

    static SpriteRoom Decoration(Action<SpriteRoom> configure, bool child = false, Sprite? own = null)
    {
        var go = new GameObject("Decoration");
        // Kept inactive until configure has run, because the decoration chooses its sprite when it
        // starts and must find its mode and lists already set.
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().Sprite = own;
        if (child) new GameObject("Shelf item", go.Transform);
        var d = go.AddComponent<SpriteRoom>();
        configure(d);
        go.SetActive(true);
        return d;
    }

    /// <summary>
    /// With three sprites, Loop takes the remainder, so corridor 4 gives 4 % 3 = 1. Once takes the
    /// corridor as the index and stops at the last sprite, so 9 gives 2.
    /// </summary>
    [Theory]
    [InlineData(ModeSelectSprite.Loop, 4, 1)]
    [InlineData(ModeSelectSprite.Loop, 2, 2)]
    [InlineData(ModeSelectSprite.Once, 1, 1)]
    [InlineData(ModeSelectSprite.Once, 9, 2)]
    public void A_decoration_picks_its_sprite_by_the_corridor(ModeSelectSprite mode, int corridor, int index)
    {
        SettingsStartGame.currentCorridor = corridor;
        var sprites = TestSprites.Frames("pic", 3);
        SpriteRenderer render = null!;
        LoadScene(_ => render = Decoration(d => { d.modeSelect = mode; d.sprites = sprites; }).GetComponent<SpriteRenderer>()!);
        Steps(1);
        Assert.Same(sprites[index], render.Sprite);
        // The chooser is gone after its one choice; the renderer and its sprite remain.
        Assert.Null(render.GetComponent<SpriteRoom>().Alive());
    }

    [Fact]
    public void An_empty_list_keeps_the_designers_sprite_a_once_only_sprite_shows_once_and_random_keeps_its_own_about_half_the_time()
    {
        var own = TestSprites.One("own");
        var once = TestSprites.One("once");
        SpriteRenderer a = null!, b = null!;
        GameObject gone = null!;
        LoadScene(_ =>
        {
            foreach (var mode in new[] { ModeSelectSprite.Loop, ModeSelectSprite.LoopStartRandom, ModeSelectSprite.Once })
                Decoration(d => d.modeSelect = mode, own: own);
            // Has to come before the next two: it registers the sprite as once-only, and they are
            // refused although their own onceSprites are not set.
            a = Decoration(d => { d.sprites = [once]; d.onceSprites = [once]; }).GetComponent<SpriteRenderer>()!;
            b = Decoration(d => { d.sprites = [once]; }, child: true).GetComponent<SpriteRenderer>()!;
            gone = Decoration(d => d.sprites = [once]).GameObject;
        });
        Steps(2);
        Assert.Equal(3, World.FindObjectsOfType<SpriteRenderer>().Count(r => r.Sprite == own));
        Assert.Same(once, a.Sprite);
        Assert.Contains("Add:once", Logs.Infos);
        // The second and third lose it: one keeps its child without a renderer, the other goes.
        Assert.Equal(2, Logs.Errors.Count(e => e == "Delete:once"));
        Assert.False(b.Exists());
        Assert.False(gone.Exists());
        Assert.Contains("66666", Logs.Infos);

        int kept = 0;
        var two = TestSprites.Frames("alt", 2);
        for (int i = 0; i < 200; i++)
        {
            SceneManager.ClearBuildList();
            SpriteRenderer r = null!;
            LoadScene(_ => r = Decoration(d => { d.modeSelect = ModeSelectSprite.Random; d.rangeRandom = 4; d.sprites = two; }, own: own).GetComponent<SpriteRenderer>()!);
            Steps(1);
            if (r.Sprite == own) kept++;
        }
        // Two sprites in a range of 4 leave half of the draws without a match, so about 100 of 200
        // keep their own. The standard deviation is about 7, so the bounds lie more than four
        // deviations out and a chance failure is rare.
        Assert.InRange(kept, 70, 130);
    }

    [Fact]
    public void The_generator_keeps_one_alternative_at_every_level()
    {
        GameObject root = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("Furniture");
            root = new GameObject("Choices", go.Transform);
            for (int i = 0; i < 3; i++)
            {
                var level1 = new GameObject("sofa " + i, root.Transform);
                // The middle sofa starts inactive. If it is the one kept, it has to be switched
                // on, which the ActiveSelf check below verifies.
                level1.SetActive(i != 1);
                for (int j = 0; j < 2; j++)
                {
                    var level2 = new GameObject("cushion " + i + j, level1.Transform);
                    for (int k = 0; k < 2; k++) new GameObject("colour " + i + j + k, level2.Transform);
                }
            }
            go.AddComponent<BackgroundGenerator>();
        });
        Steps(2);
        var level = root.Transform;
        // Walks down the surviving branch: one of three sofas, then one of two cushions, then one
        // of two colours.
        for (int depth = 0; depth < 3; depth++)
        {
            Assert.Single(level.Children, c => c.Exists());
            level = level.Children.Single(c => c.Exists());
            Assert.True(level.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_fade_out_holds_full_volume_then_falls_to_silence_and_a_once_only_sound_plays_once_a_run()
    {
        // 4000 samples at 1000 a second make a clip of 4 s.
        var clip = AudioClip.Create("ambience", 4 * 1000, 1, 1000);
        SoundFadeOut fade = null!;
        AudioSource source = null!;
        void Build() => LoadScene(_ =>
        {
            var go = new GameObject("Ambience");
            go.SetActive(false);
            source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            fade = go.AddComponent<SoundFadeOut>();
            fade.sound = source;
            fade.onceScene = "hall";
            go.SetActive(true);
        });
        Build();
        Steps(1);
        Assert.False(source.Loop);
        Assert.Equal((2f, 4f), (fade.startTime, fade.endTime));
        // The fade runs from 2 s to 4 s, so at 2.5 s a quarter of it has passed and the volume is
        // 1 - 0.5 / 2 = 0.75.
        Assert.Equal([1f, 1f, 0.75f, 0.5f, 0f], new[] { 0f, 2f, 2.5f, 3f, 4f }.Select(fade.VolumeAt));

        SceneManager.ClearBuildList();
        // Loads the same room again without resetting static state. The mark left under "hall" has
        // to outlast the first scene, so the new component switches itself off and the sound stays
        // silent.
        Build();
        Steps(1);
        Assert.False(fade.Enabled);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_fade_whose_start_is_its_end_cuts_there_instead_of_dividing_by_nothing()
    {
        SoundFadeOut fade = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("Cut");
            var source = go.AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("c", 2000, 1, 1000);
            fade = go.AddComponent<SoundFadeOut>();
            fade.sound = source;
            // The times are set as fractions of the clip and become seconds at start: 0.5 of 2 s
            // is 1 s. A fade of no length has no slope to compute, so the volume is full before 1
            // s and zero from there on.
            fade.startTime = fade.endTime = 0.5f;
        });
        Steps(1);
        Assert.Equal([1f, 0f, 0f], new[] { 0.9f, 1f, 1.5f }.Select(fade.VolumeAt));
    }

    [Fact]
    public void Hud_texts_the_frame_rate_the_score_flash_and_the_slider_steps()
    {
        DisplayFPS fps = null!;
        TextScores score = null!;
        Slider slider = null!;
        Text sliderText = null!;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("HUD").Transform;
            fps = DefaultControls.CreateText(canvas, "", name: "FPS").GameObject.AddComponent<DisplayFPS>();
            var s = DefaultControls.CreateText(canvas, "0", color: new Color(0.2f, 0.2f, 0.2f), name: "Score");
            score = s.GameObject.AddComponent<TextScores>();
            score.colorAdd = new Color(1f, 0f, 0f);
            slider = DefaultControls.CreateSlider(canvas, name: "Volume");
            sliderText = DefaultControls.CreateText(canvas, "", name: "Volume value");
            var v = slider.GameObject.AddComponent<SliderValueText>();
            v.text = sliderText;
            v.num = 10;
        });
        Frames(1);
        Assert.Equal(DisplayFPS.Waiting, fps.text!.Content);
        // The frame above is not counted, so 63 more still fall short of a second and the next one
        // completes it.
        Frames(63);
        Assert.Equal(DisplayFPS.Waiting, fps.text.Content);
        Frames(1);   // a full second of 64 frames
        Assert.Equal("FPS: 64", fps.text.Content);

        // The text already reads 0, so setting the same score must not flash.
        score.SetValue(0);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), score.text!.Color);
        score.SetValue(120);
        Assert.Equal("120", score.text.Content);
        Assert.Equal(new Color(1f, 0f, 0f), score.text.Color);
        Steps(25);
        // Red falls from 1 to 0.2, and 0.6 is the middle, so 25 steps cover half of the fade.
        // Thirty more go past its end, where the colour must rest at its own value and not
        // overshoot.
        Assert.Equal(0.6f, score.text.Color.R, 3);
        Steps(30);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), score.text.Color);

        // Ten steps round down: 0.37 * 10 = 3.7 becomes 3, so 0.3 is written back to the slider as
        // well as to the text.
        slider.Value = 0.37f;
        Assert.Equal(0.3f, slider.Value, 5);
        Assert.Equal("0.3", sliderText.Content);
    }
}
