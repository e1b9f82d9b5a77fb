using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [training] section of "training.table": the room, the zombies, the dummies and the menu's sliders.</summary>
public sealed class TrainingArt
{
    /// <summary>The room of "house.table" the training is held in.</summary>
    [TuningRequired] public string room = "";
    /// <summary>The zombie manager of "zombies.table" ("manager." + this).</summary>
    [TuningRequired] public string manager = "";
    /// <summary>Where dummies come in and where they stop, in units from the room's left edge.</summary>
    public float dummyStart = 14f, dummyStop = 8f;
    /// <summary>Seconds before the first dummy.</summary>
    [TuningRange(0, 60)] public float dummyDelay = 1f;
    /// <summary>How fast a dummy is wheeled in, units a second.</summary>
    [TuningRange(0, 20)] public float dummySpeed = 2f;
    /// <summary>The dummy's parts are drawn this many times their size.</summary>
    [TuningRange(0.1, 10)] public float dummyScale = 1f;
    /// <summary>The dummy's spin as it falls, degrees a second (negative: over away from the player).</summary>
    public float dummyFallSpin = -150f;
    [TuningRange(0.01, 1000)] public float dummyMass = 8f;
    /// <summary>Hole stamps of the dummy's parts (the stamps sheet).</summary>
    public string shaderHole = "hole.small.1";
    public string shaderBlood = "blood.skin.1";

    /// <summary>The limit slider's range and the icons it shows.</summary>
    [TuningRange(1, 20)] public int limitMin = 1, limitMax = 10;
    /// <summary>The period slider's range in seconds.</summary>
    [TuningRange(0, 60)] public float periodMin = 0.5f, periodMax = 8f;
    /// <summary>Before any choice the sliders show the training's own values.</summary>
    public int defaultLimit = 7;
    public float defaultPeriod = 4f;
    /// <summary>Size of one icon and the space its row takes at the longest period, in pixels.</summary>
    [TuningRange(8, 200)] public float iconSize = 40f;
    [TuningRange(8, 400)] public float iconStep = 46f;
}
