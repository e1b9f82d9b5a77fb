/*
 * Each frame advances the head of a queue and, independently, each entry of a parallel set.
 * Callers queue work through AddAction, and SetActiveAction pauses or resumes it by name or
 * method; both reach only the queue. A paused head holds back everything behind it.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A small scheduler of timed callbacks: a queue of actions run one after another, and a set
/// run side by side.
/// </summary>
public class AISimple : Behaviour
{
    public const int Slots = 20;

    [Runtime] public AIAction?[] actions = new AIAction?[Slots];
    [Runtime] public AIAction? currentAction;
    [Runtime] public AIAction?[] addActions = new AIAction?[Slots];
    int a;

    protected override void Update()
    {
        var first = actions.Length > 0 ? actions[0] : null;
        if (first is not null)
        {
            if (!first.IsFinished) first.Update();
            // Checked again after the update so a spent head leaves in the same frame. With
            // timeStart 0, time -1 and repeat 2, it fires in two frames, goes in the second, and
            // its successor first updates in the third.
            if (first.IsFinished)
            {
                for (a = 0; a + 1 < actions.Length && actions[a] is not null; a++) actions[a] = actions[a + 1];
                if (a < actions.Length) actions[a] = null;
            }
        }
        for (a = 0; a < addActions.Length; a++)
        {
            var action = addActions[a];
            if (action is null) continue;
            // Unlike the queue, a finished entry keeps its slot until the next frame's pass.
            if (!action.IsFinished) action.Update();
            else addActions[a] = null;
        }
    }

    /// <summary>Replaces the queued action of the same name, or fills the first free slot; with neither, the action is dropped.</summary>
    public void AddAction(AIAction action)
    {
        action.ai = this;
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i] is { } queued && queued.name == action.name)
            {
                // The replacement keeps the queue position but starts with its own fresh timers.
                actions[i] = action;
                return;
            }
        }
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i] is not null) continue;
            actions[i] = action;
            return;
        }
    }

    public void AddAction(string name, ActionMethod method, float timeStart, float time, int repeat)
        => AddAction(new AIAction(name, method, timeStart, time, repeat));

    public void SetActiveAction(string name, bool value)
    {
        // Removal shifts entries down without gaps, so the first null ends the queue.
        for (int i = 0; i < actions.Length && actions[i] is not null; i++)
            if (actions[i]!.name == name) { actions[i]!.isActive = value; return; }
    }

    public void SetActiveAction(ActionMethod method, bool value)
    {
        // Delegates compare by target and method, so a newly made delegate still matches.
        for (int i = 0; i < actions.Length && actions[i] is not null; i++)
            if (actions[i]!.method == method) { actions[i]!.isActive = value; return; }
    }
}
