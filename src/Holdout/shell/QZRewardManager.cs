using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Receives the host's report of a completed rewarded video and grants the pending reward once.
/// One instance, kept across scene loads, on the object the host addresses by name.
/// </summary>
public class QZRewardManager : Behaviour
{
    public const string ObjectName = "QZ_RewardManager";

    public static QZRewardManager? instance;
    /// <summary>The reward of the pending request; none once granted.</summary>
    public static Action? rewardAction;

    static QZRewardManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            rewardAction = null;
        });
    }

    /// <summary>Makes the manager on a new object of its own name, at the origin.</summary>
    public static QZRewardManager Create()
    {
        var go = new GameObject(ObjectName);
        var manager = go.AddComponent<QZRewardManager>();
        go.Transform.Position = default;
        go.Transform.LocalRotation = 0f;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        Log.Info("激励管理器已就绪");
        return manager;
    }

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Called by the host when the video was watched to the end.</summary>
    public void RewardCallBack()
    {
        var reward = rewardAction;
        rewardAction = null;
        reward?.Invoke();
    }
}
