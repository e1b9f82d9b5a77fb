using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A room decoration that picks its sprite per corridor or at random, may flip, keeps once-only
/// sprites from showing again in the same run, and jitters its place and tilt. After its one
/// set-up it removes itself (or its whole object, when it is left with nothing to show).
/// </summary>
public class SpriteRoom : Behaviour
{
    public const int ShowedSize = 100;

    /// <summary>Instance ids of the once-only sprites shown in this run; 0 is a free place.</summary>
    public static int[] showed = new int[ShowedSize];
    /// <summary>A per-run random offset of the corridor's pick; −1 until drawn.</summary>
    public static int corridor = -1;

    /// <summary>Largest random tilt, degrees.</summary>
    public int rotateRandom;
    /// <summary>Largest random shift along x, world units.</summary>
    public float slideX;
    public bool flipX, flipY;
    public ModeSelectSprite modeSelect = ModeSelectSprite.Loop;
    public int rangeRandom;
    public int preview;
    public Sprite?[] sprites = [];
    /// <summary>Every sprite this decoration shows is once-only.</summary>
    public bool showAllOnce;
    public Sprite?[] onceSprites = [];

    SpriteRenderer? render;

    static SpriteRoom()
    {
        StaticState.Register(static () =>
        {
            showed = new int[ShowedSize];
            corridor = -1;
        });
    }

    protected override void Start()
    {
        if (corridor == -1) corridor = GameRandom.Range(0, 100);
        render = GetComponent<SpriteRenderer>();
        if (render is null)
        {
            World.Destroy(this);
            return;
        }
        int c = SettingsStartGame.currentCorridor;
        int n = sprites.Length;
        // An empty list leaves the designer's sprite.
        switch (modeSelect)
        {
            case ModeSelectSprite.Loop when n > 0:
                render.Sprite = sprites[Mod(c, n)];
                break;
            case ModeSelectSprite.LoopStartRandom when n > 0:
                render.Sprite = sprites[Mod(c + corridor, n)];
                break;
            case ModeSelectSprite.Random:
                rangeRandom = Math.Max(rangeRandom, n);
                int r = GameRandom.Range(0, rangeRandom);
                if (r < n) render.Sprite = sprites[r];
                break;
            case ModeSelectSprite.Once when n > 0:
                render.Sprite = sprites[Math.Clamp(c, 0, n - 1)];
                break;
        }
        if (flipX && GameRandom.Value >= 0.5f) render.FlipX = !render.FlipX;
        if (flipY && GameRandom.Value >= 0.5f) render.FlipY = !render.FlipY;

        int k = 0;
        bool valid = true;
        for (; k < showed.Length && render.Sprite is not null && showed[k] != 0; k++)
        {
            if (showed[k] == render.Sprite.InstanceId)
            {
                Log.Error("Delete:" + render.Sprite.Name);
                render.Sprite = null;
                valid = false;
                break;
            }
        }
        if (valid && k >= ShowedSize - 1)
        {
            showed = new int[ShowedSize];
            valid = false;
        }
        if (render.Sprite is not null && valid && (showAllOnce || IsOnce(render.Sprite)))
        {
            Log.Info("Add:" + render.Sprite.Name);
            showed[k] = render.Sprite.InstanceId;
        }

        bool children = Transform.ChildCount > 0;
        if (render.Sprite is null)
        {
            if (!children)
            {
                Log.Info(NumberText.Format(66666));
                World.Destroy(GameObject);
            }
            else
            {
                World.Destroy(render);
                World.Destroy(this);
            }
            return;
        }
        if (children) return;
        slideX = GameRandom.Range(-slideX * 100f, slideX * 100f) / 100f;
        rotateRandom = GameRandom.Range(-rotateRandom, rotateRandom + 1);
        Transform.Rotate(rotateRandom);
        Transform.TranslateWorld(new Vector3(slideX, 0f, 0f));
        World.Destroy(this);
    }

    bool IsOnce(Sprite sprite)
    {
        foreach (var s in onceSprites)
            if (s is not null && s.InstanceId == sprite.InstanceId) return true;
        return false;
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;
}
