/*
 * Names the advert covering the window; `IAdClient.Covering` is null for none.
 */
namespace Lorvanta.Engine.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
