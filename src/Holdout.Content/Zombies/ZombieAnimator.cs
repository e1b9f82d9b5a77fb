using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The zombies' animator: the rig's clips baked into states under the names the zombie drives,
/// with the events that move it, land its blows, throw its cudgel and make its sounds.
/// Blows, reactions and the throw go back to walking when they end; a lame zombie limps; one
/// told to stand stands.
/// </summary>
public static class ZombieAnimator
{
    public const string StateStand = "Стоять";
    public const string StateLimp = "ИдтиХромая";

    /// <param name="loose">Parts that leave the figure (a thrown cudgel): no clip turns them.</param>
    public static AnimatorController Build(Rig rig, ZombieArt art, AudioClip? strike, AudioClip? eat, IReadOnlyCollection<string> loose)
    {
        var c = new AnimatorController(rig.Name + "." + art.look);
        c.AddParameter(ZombieInHome.ParamSpeed, AnimatorParameterType.Float, 1f);
        c.AddParameter(ZombieInHome.ParamMove, AnimatorParameterType.Bool, defaultBool: true);
        c.AddParameter(ZombieInHome.ParamLame, AnimatorParameterType.Bool);
        c.AddParameter(ZombieInHome.ParamPain, AnimatorParameterType.Trigger);
        var layer = c.BaseLayer;
        var m = art.moves;
        var f = art.frames;

        AnimationClip Clip(string name, params RigClipEvent[] events)
        {
            var clip = RigClips.Bake(rig, rig.Clip(name), "", CurveInterpolation.Linear, events);
            clip.curves.RemoveAll(curve => loose.Any(part => curve.path == part || curve.path.EndsWith("/" + part, StringComparison.Ordinal)));
            // The figure's objects carry the kind's names for some parts.
            foreach (var curve in clip.curves) curve.path = string.Join('/', curve.path.Split('/').Select(art.ObjectName));
            return clip;
        }
        static RigClipEvent Move(float speed) => new("StartMove", 1f, speed);

        AnimatorState State(string name, AnimationClip clip, string tag, bool loop, float speed = 1f)
            => layer.AddState(name, clip, tag, loop, speed, ZombieInHome.ParamSpeed);

        var walk = State(ZombieInHome.StateWalk, Clip("walk", Move(m.walk), new("PlaySoundRage", f.rage)), ZombieInHome.TagMove, true);
        var limp = State(StateLimp, Clip("limp", Move(m.limp), new("SwitchMoveLame", 1f)), ZombieInHome.TagMove, true);
        State(ZombieInHome.StateWalkFast, Clip("walk", Move(m.walk)), ZombieInHome.TagMove, true, m.fastWalk);
        State(ZombieInHome.StateRun, Clip("run", Move(m.run), new("PlaySoundRage", 1f)), ZombieInHome.TagMove, true);

        var blow = new List<RigClipEvent> { Move(0f), new("AttackStrike", f.strike) };
        if (strike is not null) blow.Add(new("PlaySoundOnce", MathF.Max(1f, f.strike - 1f), strike));
        var strikeState = State(ZombieInHome.StateStrike, Clip("strike", [.. blow]), ZombieInHome.TagAttack, false);
        var strikeRun = State(ZombieInHome.StateStrikeRun, Clip("strike", [.. blow]), ZombieInHome.TagAttack, false, m.strikeRun);
        State(ZombieInHome.StateEat, eat is null ? Clip("eat", Move(0f)) : Clip("eat", Move(0f), new("PlaySoundOneClip", 1f, eat)), "", true);
        var kicked = State(ZombieInHome.StateKicked, Clip("hit", Move(0f)), "", false);
        var crouch = State(ZombieInHome.StateKickedCrouch, Clip("hit.crouch", Move(0f)), "", false);
        var throwing = State(ZombieInHome.StateThrow, Clip("throw", Move(0f), new("ShotCudgel", f.throwCudgel)), "", false);
        State(StateStand, Clip("stand", Move(0f)), "", true);

        foreach (var s in new[] { strikeState, strikeRun, kicked, crouch, throwing })
            s.AddTransition(ZombieInHome.StateWalk, 0.1f).AtExitTime(1f);
        walk.AddTransition(StateLimp, 0.2f).When(ZombieInHome.ParamLame, ConditionMode.If);
        walk.AddTransition(StateStand, 0.2f).When(ZombieInHome.ParamMove, ConditionMode.IfNot);
        limp.AddTransition(StateStand, 0.2f).When(ZombieInHome.ParamMove, ConditionMode.IfNot);
        layer.entryState = ZombieInHome.StateWalk;
        return c;
    }
}
