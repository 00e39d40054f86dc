using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Weapons.Models;

/// <summary>
/// A look at one weapon in hand without the game around it: "--scene WeaponPreview --weapon N" puts weapon number N
/// (0 to 9, as the weapon order numbers them) under a camera where the player holds it, in front of a plain wall and
/// floor under a daylight sky, its animations idling. The weapon's name is drawn in the corner.
/// </summary>
public static class WeaponPreview
{
    public const string SceneName = "WeaponPreview";
    public const string WeaponOption = "weapon";

    /// <summary>Where the model sits in front of the eye: right of centre and low, as the player holds a weapon.</summary>
    public static readonly Vector3 HoldOffset = new(0.14f, -0.16f, 0.42f);

    public static void RegisterOptions() =>
        CommandLine.Register(WeaponOption, "N", "with --scene WeaponPreview: the weapon number to show (0 to 9)");

    public static void Build(Scene scene)
    {
        var options = scene.Engine.GetService<RunOptions>();
        int n = options?.Extra.GetValueOrDefault(WeaponOption) is string s && int.TryParse(s, out int v) ? v : 1;
        var result = WeaponCatalog.Load();
        var weapon = result.Catalog is { } c && n >= 0 && n < c.Order.Count ? c.Order[n] : null;

        var look = SceneLook.Of(scene);
        look.Skybox = SkyFactory.Gradient(new Color(0.35f, 0.52f, 0.78f), new Color(0.75f, 0.82f, 0.9f), new Color(0.4f, 0.38f, 0.34f));
        look.AmbientLight = new Color(0.42f, 0.43f, 0.46f);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.SetPositionAndRotation(Vector3.Zero, Quat.Euler(50f, -35f, 0f));
        look.Sun = light;

        var backdrop = new Material("Lit", "Preview Wall") { Color = new Color(0.55f, 0.53f, 0.5f) };
        Backdrop("Floor", MeshFactory.Box(8f, 0.1f, 8f), new Vector3(0f, -1.65f, 2f), backdrop);
        Backdrop("Wall", MeshFactory.Box(8f, 4f, 0.1f), new Vector3(0f, 0f, 3.5f), backdrop);

        var eye = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.02f;
        cam.FarClipPlane = 50f;
        eye.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        if (weapon is null)
        {
            Log.Error($"weapon preview: there is no weapon {n}" + (result.Ok ? "" : " (" + string.Join("; ", result.Errors) + ")"));
            return;
        }
        var rig = WeaponRig.Build(weapon, eye.Transform);
        rig.WeaponObject.Transform.LocalPosition = HoldOffset;
        // Long guns are seen a little from the side, so the receiver, magazine and sights all show.
        rig.WeaponObject.Transform.LocalRotation = Quat.Euler(0f, -14f, 0f);
        new SceneObject("Weapon Label").AddComponent<Label>().Text = $"{n}  {weapon.Name}";
    }

    private static void Backdrop(string name, Mesh mesh, Vector3 position, Material look)
    {
        var go = new SceneObject(name);
        go.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = look;
    }

    /// <summary>Draws the weapon's number and name in the top-left corner.</summary>
    private sealed class Label : Logic, IGuiPassHook
    {
        public string Text = "";

        void IGuiPassHook.OnGuiPass() => Corvath.Engine.Gui.ImmediateGui.Label(new Corvath.Engine.Gui.Rect(16, 12, 600, 40), Text);
    }
}
