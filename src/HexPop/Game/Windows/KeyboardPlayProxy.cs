using System.Globalization;
using System.Numerics;
using HexPop.Framework.Sound;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Game.Windows;

/// <summary>
/// Keyboard, wheel and gamepad play on the in-game window. Left/Right (or A/D) swing the aim, slowly with
/// Shift; each wheel notch turns it a degree; Space fires, Tab swaps the shot bubbles, Escape stops (or drops
/// an aim in progress), M mutes. A gamepad's left stick or d-pad swings the aim (the stick by how far it is
/// pushed), A fires, X swaps, B drops the aim and Start stops. The aim goes through the same path as the
/// mouse: the pointer is moved to a point along the aim and the aiming is pressed and released, so the aim
/// line, the target marker and the shot are exactly those of a mouse aim. Enter, Space or Escape (A, B or
/// Start on a pad) close the level-up window. An aim the pad drove is dropped, never fired, when the pad is
/// unplugged; any aim is dropped when the window loses focus.
/// </summary>
public sealed class KeyboardPlayProxy : Component
{
    /// <summary>Degrees per second the aim swings while an arrow is held (or the stick is pushed all the way).</summary>
    public const float SwingSpeed = 75f;

    /// <summary>Degrees per second with Shift held, for the last few degrees.</summary>
    public const float SlowSwingSpeed = 15f;

    /// <summary>Degrees one wheel notch, or one tap of an arrow shorter than a frame, turns the aim; up turns it left.</summary>
    public const float WheelStep = 1f;

    /// <summary>Stick deflection below which the stick counts as centred, so a worn stick does not start aims.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>World units from the shooter to the point the pointer is put on.</summary>
    public const float AimReach = 5f;

    public const float StartAngle = 90f;

    private float aimAngle = StartAngle;
    private bool keyAiming;
    private bool padAiming;
    private int releaseFrame = -1;
    private Vector3 tracedEnd = new(float.NaN);

    /// <summary>The keyboard aim's angle in degrees from the +x axis.</summary>
    public float AimAngle => aimAngle;

    /// <summary>True while an aim started from the keyboard, the wheel or the pad is in progress.</summary>
    public bool IsKeyAiming => keyAiming;

    /// <summary>Busy while the keyboard or a pad aims; otherwise it acts only on input, which keeps the loop awake.</summary>
    protected override double NextWorkIn => keyAiming ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M))
        {
            SoundMgr.Instance.SetMute(!SoundMgr.Instance.IsMute);
            BattleWindow.Instance?.RefreshSound();
        }

        var pad = Input.Gamepad;
        var over = WindowMgr.Instance.TopWindow();
        var levelUp = over as LevelUpWindow;
        if (levelUp != null)
        {
            if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape)
                || pad.GetButtonDown(GamepadButtons.A | GamepadButtons.B | GamepadButtons.Start))
            {
                levelUp.OnBtnClose();
            }

            return;
        }

        // A window over the field (a reward offer, the cash-out form) has the keyboard: typing there must not aim or shoot.
        // The Escape that just closed one is not also a stop.
        if (over != null || WindowEscapeKey.HandledFrame == World.FrameCount)
        {
            EndAim();
            return;
        }

        var game = GameMgr.Instance;
        // Only while playing, and not in the frame play started: the key or button that started it is not also a shot.
        if (game.CurLevelState != EnumLevelState.Start || StartWindow.StartFrame == World.FrameCount)
        {
            EndAim();
            return;
        }

        if (keyAiming && !InputMgr.Instance.IsPress)
        {
            // The aim was ended elsewhere (a mouse release, a state change).
            EndAim();
        }

        if (keyAiming && padAiming && pad.WasDisconnected)
        {
            CancelAim();
            return;
        }

        if (keyAiming && (Input.GetKeyDown(KeyCode.Escape) || pad.GetButtonDown(GamepadButtons.B)))
        {
            CancelAim();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape) || pad.GetButtonDown(GamepadButtons.Start))
        {
            BattleWindow.Instance?.OnStop();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Tab) || pad.GetButtonDown(GamepadButtons.X))
        {
            SoundMgr.Play(SoundNames.Press);
            BubbleMgr.Instance.ChangeBubble();
        }

        var mouseAiming = !keyAiming && Input.GetMouseButton(0);
        if (!mouseAiming)
        {
            Turn(pad);
            Fire(pad);
        }

        if (keyAiming)
        {
            PushPointer();
        }
    }

    protected override void LateUpdate()
    {
        TraceAim();
        if (!keyAiming || releaseFrame < 0 || World.FrameCount < releaseFrame)
        {
            return;
        }

        EndAim();
        InputMgr.Instance.OnPointerUp();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            return;
        }

        // Any aim, the mouse's too: the release that focus loss reports must find nothing to fire at.
        if (keyAiming || InputMgr.Instance.IsPress)
        {
            CancelAim();
        }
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

    /// <summary>Signed pad swing, -1 (right) to 1 (left): the d-pad fully, the stick by its deflection.</summary>
    public static float PadSwing(GamepadState pad)
    {
        var swing = 0f;
        if (pad.GetButton(GamepadButtons.DPadLeft))
        {
            swing += 1f;
        }

        if (pad.GetButton(GamepadButtons.DPadRight))
        {
            swing -= 1f;
        }

        var stick = pad.LeftStick.X;
        if (MathF.Abs(stick) >= StickDeadZone)
        {
            swing -= stick;
        }

        return Math.Clamp(swing, -1f, 1f);
    }

    /// <summary>Arrows, wheel and pad turn the aim, starting one if none is in progress.</summary>
    private void Turn(GamepadState pad)
    {
        var keys = 0f;
        if (Input.GetKey(KeyCode.Left) || Input.GetKey(KeyCode.A))
        {
            keys += 1f;
        }

        if (Input.GetKey(KeyCode.Right) || Input.GetKey(KeyCode.D))
        {
            keys -= 1f;
        }

        // A tap pressed and let go between two frames is never seen held: it turns the aim one step.
        var taps = 0f;
        if (Tapped(KeyCode.Left) || Tapped(KeyCode.A))
        {
            taps += 1f;
        }

        if (Tapped(KeyCode.Right) || Tapped(KeyCode.D))
        {
            taps -= 1f;
        }

        var padSwing = PadSwing(pad);
        var notches = Input.MouseScrollDelta + taps;
        if (keys == 0f && padSwing == 0f && notches == 0f)
        {
            return;
        }

        var keySpeed = Input.GetKey(KeyCode.Shift) ? SlowSwingSpeed : SwingSpeed;
        var swing = ((keys * keySpeed) + (padSwing * SwingSpeed)) * World.UnscaledDeltaTime;
        if (keyAiming || BeginAim())
        {
            aimAngle = ClampAngle(aimAngle + swing + (notches * WheelStep));
            padAiming |= padSwing != 0f;
        }
    }

    private static bool Tapped(KeyCode key) => Input.GetKeyDown(key) && !Input.GetKey(key);

    /// <summary>Space or A: releases the aim in progress, or presses and (a traced frame later) releases one.</summary>
    private void Fire(GamepadState pad)
    {
        var fromPad = pad.GetButtonDown(GamepadButtons.A);
        if (!(Input.GetKeyDown(KeyCode.Space) || fromPad) || releaseFrame >= 0)
        {
            return;
        }

        if (keyAiming)
        {
            releaseFrame = World.FrameCount;
        }
        else if (BeginAim())
        {
            // The aiming needs one traced frame to mark its target before the release fires.
            releaseFrame = World.FrameCount + 1;
        }

        padAiming |= fromPad && keyAiming;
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

    private void EndAim()
    {
        keyAiming = false;
        padAiming = false;
        releaseFrame = -1;
    }

    /// <summary>Drops the aim without a shot: the target goes first, so the release has nothing to fire at.</summary>
    private void CancelAim()
    {
        EndAim();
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

    /// <summary>With the input trace on, where the held aim's line ends and the cell it marks, each time it changes.</summary>
    private void TraceAim()
    {
        var aim = InputMgr.Instance;
        if (!InputTrace.IsOn || !aim.IsPress || !aim.IsLineShown || aim.LinePosList.Count == 0)
        {
            tracedEnd = new Vector3(float.NaN);
            return;
        }

        var end = aim.LinePosList[^1];
        if (end == tracedEnd)
        {
            return;
        }

        tracedEnd = end;
        var target = aim.TargetGrid;
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "aim: line ends at ({0:0.00}, {1:0.00}), target row {2}, column {3}",
            end.X,
            end.Y,
            target?.X ?? -1,
            target?.Y ?? -1));
    }
}
