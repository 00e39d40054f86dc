using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>The view of the main camera object: a camera with a near plane close enough for walls leaned against.</summary>
internal static class PlayerView
{
    public const float FieldOfView = 65f, NearPlane = 0.05f;

    public static Camera AddCamera(SceneObject cameraObject)
    {
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = NearPlane;
        camera.FarClipPlane = 1000f;
        return camera;
    }
}
