/*
 * Names the banner position that TopOnAdapter.ShowOrReShowBanner passes to its controller.
 */
namespace TovasiNS;

public enum BannerPos
{
    TOP = 0,
    BOTTOM = 1,
}
