using System.Numerics;
using HexPop.Framework;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// The camera's manager. The first scene may bring its own main camera; when it has none, start-up gets the
/// one the field is laid out for, so the aiming (initialised next) maps the pointer onto the field.
/// </summary>
public sealed class CameraMgr : SingletonComponent<CameraMgr>
{
    public const string CameraName = "Main Camera";

    /// <summary>Where the field's camera looks: the middle of the cells, a little low so the shooter shows.</summary>
    public static readonly Vector3 FieldView = new(2.25f, 2.45f, -10f);

    public void Init()
    {
        if (Camera.Main != null)
        {
            return;
        }

        var obj = new SceneObject(CameraName);
        obj.Transform.Position = FieldView;
        obj.AddComponent<Camera>();
    }
}
