using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// What the desktop answers of the calls the game makes to its host application. The rewarded
/// video is the bonus card; nothing here goes to a network.
/// </summary>
public static class DesktopHost
{
    /// <summary>Serves the host methods the desktop has; called once the tables are read.</summary>
    public static void Install(RewardOffer reward)
    {
        HostActivity.Register("ShowVideo", args =>
        {
            if (args.Count < 2)
            {
                Log.Warning("Host: ShowVideo needs the object and the method to answer.");
                return false;
            }
            RewardCardView.Open(reward, args[0], args[1], args.Count > 2 ? args[2] : "");
            return true;
        });
    }
}
