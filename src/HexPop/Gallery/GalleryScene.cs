using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Gallery;

/// <summary>
/// Every visual primitive the game draws on one screen: bubbles 2 to 2^30 with their unit badges, 64 beside 64K, 64M and 64B, bombs, the
/// aim line and target ring, a particle burst, the HUD with its progress bar and icons, a panel with shadow
/// over a dimming mask, pill buttons in their three states, boosters (one locked with a radial fill), a text
/// input, coloured rich text and every icon. Buttons log "button pressed: NAME" when clicked and play the
/// press sound over a looping tune.
/// </summary>
public static class GalleryScene
{
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GalleryWorld.BuildCamera();
        BuildBubbles();
        BuildUnitRow();
        BuildEffects();

        var canvas = GalleryUi.Canvas("Canvas", 0);
        GalleryHud.Build(canvas);
        GalleryIcons.Build(canvas);
        GalleryControls.Build(canvas);
        GallerySound.Build();
        Log.Info("gallery ready");
    }

    private static void BuildBubbles()
    {
        // Four rows of eight at 80% size: numbers 1 to 30, then the bomb and the reward bomb.
        const float spacing = 84f;
        for (var i = 0; i < 32; i++)
        {
            var px = 66f + ((i % 8) * spacing);
            var py = 272f + ((i / 8) * spacing);
            var position = GalleryWorld.At(px, py);
            if (i < 30)
            {
                GalleryWorld.Bubble("Bubble" + (i + 1), position, i + 1, 0.8f);
            }
            else
            {
                GalleryWorld.Bomb(i == 30 ? "Bomb" : "RewardBomb", position, 0.8f, i == 31);
            }
        }
    }

    /// <summary>The same digits in every unit tier side by side: 64, 64K, 64M, 64B.</summary>
    private static void BuildUnitRow()
    {
        for (var units = 0; units < 4; units++)
        {
            var n = 6 + (units * 10);
            GalleryWorld.Bubble("Unit" + units, GalleryWorld.At(40f + (units * 84f), 612f), n, 0.8f);
        }
    }

    private static void BuildEffects()
    {
        // The shooter with its dotted aim line bouncing off the right wall to a marked cell.
        var ready = 3;
        var shooter = GalleryWorld.At(150f, 740f);
        GalleryWorld.Bubble("Shooter", shooter, ready);
        var bounce = GalleryWorld.At(440f, 640f);
        var target = GalleryWorld.At(384f, 600f);
        GalleryWorld.AimLine(GalleryWorld.ColourOf(ready), shooter, bounce, target);
        GalleryWorld.TargetRing(target, GalleryWorld.ColourOf(ready));
        GalleryWorld.Bubble("Next", GalleryWorld.At(70f, 770f), 6, 0.7f);

        // The field's right wall as a solid line that narrows and fades towards the top.
        var wall = new SceneObject("Wall").AddComponent<LineRenderer>();
        wall.SetPositions(new[] { GalleryWorld.At(452f, 790f), GalleryWorld.At(452f, 586f) });
        wall.StartWidth = 0.13f;
        wall.EndWidth = 0.08f;
        wall.StartColor = GalleryUi.Hex("3A4A7A");
        wall.EndColor = GalleryUi.Hex("3A4A7A").WithAlpha(0.35f);

        var burstObj = new SceneObject("MergeEffect");
        burstObj.Transform.LocalPosition = GalleryWorld.At(590f, 680f);
        var burst = burstObj.AddComponent<ParticleBurst>();
        burst.SetSeed(11);
        burst.SortingOrder = -1;
        burst.MaxSpeed = 3.2f;
        burst.Gravity = 3f;
        burst.Emit(24, GalleryWorld.ColourOf(4));
        burst.Emit(16, GalleryWorld.ColourOf(6));
        burstObj.AddComponent<GalleryMotion>().Burst = burst;
        GalleryWorld.Bubble("Merged", GalleryWorld.At(590f, 680f), 11, 0.9f);
    }
}
