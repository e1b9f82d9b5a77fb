using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Makes a second renderer show the matching frame of a parallel frame list: the animation of
/// the same name as the followed animator's, at the same frame number (a hand over a weapon,
/// a shadow under a figure).
/// </summary>
public class AnimatorSynch : Behaviour
{
    public AnimatorSprite? animator;
    /// <summary>Frame lists named like the followed animator's.</summary>
    public AnimationSprite[] animations = Array.Empty<AnimationSprite>();
    /// <summary>The own renderer; found on the object before the first tick when not set.</summary>
    public SpriteRenderer? render;
    [Runtime] public AnimationSprite currentAnimation;

    protected override void Start()
    {
        if (!render.Exists()) render = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (!animator.Exists()) return;
        string followed = animator.currentAnimation.name;
        if (currentAnimation.name != followed)
            for (int i = 0; i < animations.Length; i++)
                if (animations[i].name == followed) { currentAnimation = animations[i]; break; }

        int index = animator.currentFrame - 1;
        if (render.Exists() && (uint)index < (uint)currentAnimation.Count) render.Sprite = currentAnimation.frames[index];
    }
}
