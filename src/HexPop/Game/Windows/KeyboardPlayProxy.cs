using System.Numerics;
using HexPop.Framework.Sound;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Game.Windows;

/// <summary>
/// Keyboard play on the in-game window: Left/Right (or A/D) swing the aim, Space fires, Tab swaps the shot
/// bubbles, Escape stops (or drops an aim in progress), M mutes. The aim goes through the same path as the
/// mouse: the pointer is moved to a point along the aim and the aiming is pressed and released, so the aim
/// line, the target marker and the shot are exactly those of a mouse aim. Enter, Space or Escape close the
/// level-up window.
/// </summary>
public sealed class KeyboardPlayProxy : Component
{
    /// <summary>Degrees per second the aim swings while an arrow is held.</summary>
    public const float SwingSpeed = 75f;

    /// <summary>World units from the shooter to the point the pointer is put on.</summary>
    public const float AimReach = 5f;

    public const float StartAngle = 90f;

    private float aimAngle = StartAngle;
    private bool keyAiming;
    private int releaseFrame = -1;

    /// <summary>The keyboard aim's angle in degrees from the +x axis.</summary>
    public float AimAngle => aimAngle;

    /// <summary>True while an aim started from the keyboard is in progress.</summary>
    public bool IsKeyAiming => keyAiming;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M))
        {
            SoundMgr.Instance.SetMute(!SoundMgr.Instance.IsMute);
            BattleWindow.Instance?.RefreshSound();
        }

        var levelUp = WindowMgr.Instance.OpenWindowList.Count > 0 ? WindowMgr.Instance.OpenWindowList[^1] as LevelUpWindow : null;
        if (levelUp != null)
        {
            if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape))
            {
                levelUp.OnBtnClose();
            }

            return;
        }

        var game = GameMgr.Instance;
        if (game.CurLevelState != EnumLevelState.Start)
        {
            keyAiming = false;
            releaseFrame = -1;
            return;
        }

        if (keyAiming && !InputMgr.Instance.IsPress)
        {
            // The aim was ended elsewhere (a mouse release, a state change).
            keyAiming = false;
            releaseFrame = -1;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (keyAiming)
            {
                CancelAim();
            }
            else
            {
                BattleWindow.Instance?.OnStop();
            }

            return;
        }

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            SoundMgr.Play(SoundNames.Press);
            BubbleMgr.Instance.ChangeBubble();
        }

        var swing = 0f;
        if (Input.GetKey(KeyCode.Left) || Input.GetKey(KeyCode.A))
        {
            swing += 1f;
        }

        if (Input.GetKey(KeyCode.Right) || Input.GetKey(KeyCode.D))
        {
            swing -= 1f;
        }

        var mouseAiming = !keyAiming && Input.GetMouseButton(0);
        if (swing != 0f && !mouseAiming)
        {
            if (keyAiming || BeginAim())
            {
                aimAngle = ClampAngle(aimAngle + (swing * SwingSpeed * World.UnscaledDeltaTime));
            }
        }

        if (Input.GetKeyDown(KeyCode.Space) && !mouseAiming && releaseFrame < 0)
        {
            if (keyAiming)
            {
                releaseFrame = World.FrameCount;
            }
            else if (BeginAim())
            {
                // The aiming needs one traced frame to mark its target before the release fires.
                releaseFrame = World.FrameCount + 1;
            }
        }

        if (keyAiming)
        {
            PushPointer();
        }
    }

    protected override void LateUpdate()
    {
        if (!keyAiming || releaseFrame < 0 || World.FrameCount < releaseFrame)
        {
            return;
        }

        releaseFrame = -1;
        keyAiming = false;
        InputMgr.Instance.OnPointerUp();
    }

    protected override void OnDisable()
    {
        if (keyAiming)
        {
            CancelAim();
        }
    }

    /// <summary>Keeps the aim inside the valid cone, a degree clear of its edges.</summary>
    public static float ClampAngle(float angle) =>
        Math.Clamp(angle, GameCont.ValidAngle + 1f, 180f - GameCont.ValidAngle - 1f);

    /// <summary>Where the pointer goes for an aim at <paramref name="angle"/> degrees, in screen pixels.</summary>
    public static Vector2 AimScreenPoint(Camera camera, float angle)
    {
        var rad = angle * (MathF.PI / 180f);
        var world = GameCont.FirePos + (new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * AimReach);
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private bool BeginAim()
    {
        if (!BubbleMgr.CanFire)
        {
            return false;
        }

        PushPointer();
        InputMgr.Instance.OnPointerDown();
        keyAiming = InputMgr.Instance.IsPress;
        return keyAiming;
    }

    private void CancelAim()
    {
        keyAiming = false;
        releaseFrame = -1;
        var input = InputMgr.Instance;
        input.ChangeTarget(null);
        input.OnPointerUp();
    }

    private void PushPointer()
    {
        var camera = GameMgr.MainCamera;
        if (camera != null)
        {
            Input.State.MovePointer(AimScreenPoint(camera, aimAngle));
        }
    }
}
