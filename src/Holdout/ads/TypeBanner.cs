/*
 * Numbers advertisement kinds explicitly, so reordering keeps values; unset means Banner.
 */
namespace Holdout;

/// <summary>Kinds of advertisement.</summary>
public enum TypeBanner
{
    Banner = 0,
    BannerTop = 1,
    BannerBottom = 2,
    Interstitial = 3,
    NonSkippableVideo = 4,
    RewardedVideo = 5,
}
