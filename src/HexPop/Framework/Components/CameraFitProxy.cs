using System.Numerics;
using HexPop.Framework.Bus;
using HexPop.Runtime;

namespace HexPop.Framework.Components;

/// <summary>
/// On a camera rig: puts the rig back where it started on <see cref="SendType.ResetCameraPosition"/> and
/// zooms the camera by half a unit in or out on <see cref="SendType.CameraSizeChange"/>.
/// </summary>
public sealed class CameraFitProxy : Component
{
    public const float CameraSizeFactor = 0.5f;

    public Vector3 pos;
    public Camera? camera;

    private readonly BroadcastCallBack onResetCameraPosition;
    private readonly BroadcastCallBack onCameraSizeChange;

    public CameraFitProxy()
    {
        onResetCameraPosition = OnResetCameraPosition;
        onCameraSizeChange = OnCameraSizeChange;
    }

    public void OnResetCameraPosition(object[] objs) => Reset();

    public void Reset() => Transform.Position = pos;

    /// <summary>Payload [0]: true grows the view by <see cref="CameraSizeFactor"/>, false shrinks it.</summary>
    public void OnCameraSizeChange(object[] objs)
    {
        if (!SceneObject.ActiveInHierarchy || camera == null)
        {
            return;
        }

        if (objs.Length == 0 || objs[0] is not bool grow)
        {
            Log.Warning("CameraSizeChange without a bool payload");
            return;
        }

        camera.OrthographicSize += grow ? CameraSizeFactor : -CameraSizeFactor;
    }

    protected override void Awake()
    {
        camera = Transform.Find("Main Camera")?.SceneObject.GetComponent<Camera>();
        pos = Transform.Position;
        Send.RegisterMsg(SendType.ResetCameraPosition, onResetCameraPosition);
        Send.RegisterMsg(SendType.CameraSizeChange, onCameraSizeChange);
    }

    protected override void OnDestroy()
    {
        Send.UnregisterMsg(SendType.ResetCameraPosition, onResetCameraPosition);
        Send.UnregisterMsg(SendType.CameraSizeChange, onCameraSizeChange);
    }
}
