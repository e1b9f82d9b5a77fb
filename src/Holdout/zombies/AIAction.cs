using Holdout.Engine;

namespace Holdout;

/// <summary>The callback of an <see cref="AIAction"/>.</summary>
public delegate void ActionMethod(AIAction action);

/// <summary>
/// A timed callback of <see cref="AISimple"/>: it waits <see cref="timeStart"/>, fires once a
/// frame <see cref="repeat"/> times, then fires every frame for <see cref="time"/> seconds
/// (a time of exactly 0 never runs out).
/// </summary>
public sealed class AIAction
{
    public string name = "name_action";
    public ActionMethod? method;
    public float timeStart;
    public float time;
    public int repeat;
    public float timeRepeat;
    public float timeStartRepeat;
    public AISimple? ai;
    public bool isActive = true;

    public AIAction(string name, ActionMethod? method, float timeStart, float time, int repeat)
    {
        this.name = name;
        this.method = method;
        this.timeStart = timeStart;
        this.time = time;
        this.repeat = repeat;
        timeRepeat = time;
        timeStartRepeat = timeStart;
    }

    /// <summary>Finished: no time left and no repeats.</summary>
    public bool IsFinished => time < 0f && repeat == 0;

    public void Update()
    {
        if (!isActive) return;
        if (timeStart > 0f)
        {
            timeStart -= Time.deltaTime;
            Log.Info(name);
        }
        else if (repeat >= 1)
        {
            repeat--;
            method?.Invoke(this);
        }
        else if (time < 0f)
        {
            timeStart -= Time.deltaTime;
            Log.Info(name);
        }
        else
        {
            if (time > 0f) time -= Time.deltaTime;
            if (time >= 0f) method?.Invoke(this);
        }
    }

    public void Remove()
    {
        time = -1f;
        repeat = 0;
    }
}
