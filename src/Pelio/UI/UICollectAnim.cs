/*
 * Plays the coin burst as one frame task. BoombToCollectCurrency creates the holder and starts
 * Play, which clones the coins, drives them outward, waits, drives them to the target, then cleans
 * up and calls the finish action. The field ani doubles as the running flag, so both ways out, the
 * end of Play and StopAni, must clear it. Coin i is described by entry i of _coins, _positions and
 * _velocities together.
 */
using System.Collections;
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The collect panel's coin burst: copies of a coin template burst out from a point, pause, then fly to
/// a target. Positions are canvas pixels (origin bottom left); the coins live under a temporary holder
/// that goes with them. A second request while one runs only moves the start.
/// </summary>
public sealed class UICollectAnim : Component
{
    /// <summary>
    /// Largest burst distance in canvas pixels. The three times below are seconds; with these
    /// defaults a run lasts about 0.3 + 0.25 + 0.5 = 1.05 seconds.
    /// </summary>
    public float range = 160f;
    public float timeToBoom = 0.3f;
    public float timeToStop = 0.25f;
    public float timeToCollect = 0.5f;
    public SceneObject? coinTemplate;
    public FrameTask? ani;
    public Transform? parentOfCurrency;
    public Vector3 startPos;

    private readonly List<Transform> _coins = new();
    /// <summary>
    /// The start as it was at launch. startPos may change during a run, and offsets taken from it
    /// would make the flying coins jump.
    /// </summary>
    private Vector3 _origin;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _velocities = new();

    public bool isPlaying => ani != null;

    /// <summary>
    /// While a burst runs, the target, count and finish of a further call are dropped, so that
    /// call's finish is not invoked.
    /// </summary>
    public void BoombToCollectCurrency(Vector3 from, Vector3 to, int count, Action? finish)
    {
        startPos = from;
        if (ani != null)
        {
            return;
        }

        var holder = new SceneObject("parentOfCurrency", Transform);
        var rt = holder.AddComponent<RectTransform>();

        // Anchored at the canvas's lower-left corner, so a coin's local offset plus the start is its canvas pixel.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
        parentOfCurrency = holder.Transform;
        _origin = startPos;
        // Started last because Play reads parentOfCurrency and _origin. A negative count becomes
        // 0: no coins, but the same duration and the same finish call.
        ani = StartTask(Play(to, Math.Max(0, count), finish));
    }

    public void StopAni()
    {
        if (ani == null)
        {
            return;
        }

        // Play is cut off before its own clean-up, so the flag and the holder are cleared here.
        // The finish action is not called. Other tasks started on this component would stop too.
        StopAllTasks();
        ani = null;
        DestroyHolder();
    }

    protected override void Start()
    {
        startPos = Transform.LocalPosition;
        coinTemplate?.SetActive(false);
    }

    private IEnumerator Play(Vector3 to, int count, Action? finish)
    {
        _coins.Clear();
        _positions.Clear();
        _velocities.Clear();
        for (var i = 0; i < count; i++)
        {
            if (coinTemplate == null || parentOfCurrency == null)
            {
                break;
            }

            var coin = Clone(coinTemplate);
            coin.Transform.SetParent(parentOfCurrency, false);
            coin.Transform.LocalPosition = Vector3.Zero;
            _coins.Add(coin.Transform);
            _positions.Add(_origin);
            var p = InsideUnitCircle();
            // Speed that covers p * range in timeToBoom: p = (0.5, 0) gives 80 pixels, about 267
            // per second at 0.3 seconds. The floor avoids a division by zero.
            _velocities.Add(new Vector3(p * range, 0f) / MathF.Max(timeToBoom, 1e-4f));
        }

        var elapsed = 0f;
        while (elapsed < timeToBoom)
        {
            Move(Time.DeltaTime);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        yield return new WaitForSeconds(timeToStop);

        for (var i = 0; i < _coins.Count; i++)
        {
            // Measured from where each coin really is, so an overshoot of the burst is not carried
            // on, and near and far coins arrive together.
            _velocities[i] = (to - _positions[i]) / MathF.Max(timeToCollect, 1e-4f);
        }

        elapsed = 0f;
        while (elapsed < timeToCollect)
        {
            // Whole frames are applied, so a phase can run slightly long: with 0.04 second frames,
            // 0.5 seconds takes 13 frames, or 0.52, and coins end 4% past the target.
            Move(Time.DeltaTime);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        DestroyHolder();
        // Cleared before finish runs, so that finish may itself start the next burst.
        ani = null;
        finish?.Invoke();
    }

    private void Move(float dt)
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            _positions[i] += _velocities[i] * dt;
            _coins[i].LocalPosition = _positions[i] - _origin;
        }
    }

    private void DestroyHolder()
    {
        if (parentOfCurrency != null)
        {
            SceneObject.Destroy(parentOfCurrency.SceneObject);
            parentOfCurrency = null;
        }

        _coins.Clear();
    }

    private static Vector2 InsideUnitCircle()
    {
        var angle = GameRandom.Extras.Range(0f, MathF.PI * 2f);
        // The square root spreads points evenly over the disc's area: a value of 0.25 gives radius
        // 0.5, and that inner disc holds a quarter of the area. Without it coins would crowd the
        // centre.
        var radius = MathF.Sqrt(GameRandom.Extras.Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    // A copy of the coin: an image of the template's sprite, colour and size.
    private static SceneObject Clone(SceneObject template)
    {
        var copy = new SceneObject(template.Name);
        var rt = copy.AddComponent<RectTransform>();
        rt.SizeDelta = template.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(40f, 40f);
        var source = template.GetComponent<Image>();
        var image = copy.AddComponent<Image>();
        image.Sprite = source?.Sprite;
        image.Color = source?.Color ?? Color.White;
        // Keeps coins that fly over the buttons from catching their clicks.
        image.RaycastTarget = false;
        return copy;
    }
}
