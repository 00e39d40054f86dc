/*
 * Builds menu artwork once, as widgets under a parent the caller supplies, and keeps no state
 * between calls beyond its fixed colours and kind lists. A kind goes through Picture, which places
 * its panels with Bit or hands tanks to Tank. Switcher wraps one picture per kind in a pageable
 * widget, and MenuGun adds an animator, sparks and a sound to the rifle picture. Once built, the
 * attached components take over: the arrows call the IconSwitcher on the root, and GunShootMM
 * fires the gun on its own timer.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Content.Menus;
using Corvath.Game.Weapons.Sounds;

namespace Corvath.Game.Weapons.Menu;

/// <summary>
/// Flat pictures of weapons and vehicles for the menus, drawn from rounded panels laid out by fractions of their
/// rectangle (side views, muzzles to the right), the switchers that page through them, and the main menu's gun.
/// Nothing here is a button except the switchers' arrows.
/// </summary>
internal static class MenuPictures
{
    private static readonly Color Steel = Color.FromBytes(58, 64, 72), Dark = Color.FromBytes(30, 33, 38),
        Wood = Color.FromBytes(120, 80, 48), Glass = Color.FromBytes(90, 150, 190), Olive = Color.FromBytes(86, 98, 58),
        Sand = Color.FromBytes(170, 146, 98), Slate = Color.FromBytes(96, 104, 112), Track = Color.FromBytes(36, 36, 34);

    /// <summary>The kinds of picture the switchers show.</summary>
    public enum Kind { Rifle, Smg, Shotgun, Sniper, LightTank, BattleTank, HeavyTank }

    /// <summary>
    /// The order here is the order of the icons: Switcher makes icon k from entry k.
    /// </summary>
    public static readonly Kind[] Loadout = [Kind.Rifle, Kind.Smg, Kind.Shotgun, Kind.Sniper];
    public static readonly Kind[] Vehicles = [Kind.LightTank, Kind.BattleTank, Kind.HeavyTank];

    /// <summary>
    /// The last arm takes HeavyTank and any value without an arm of its own. Picture and Tank fall
    /// back the same way, so a new kind needs an arm in all three or it appears as the heavy tank.
    /// </summary>
    public static string NameOf(Kind kind) => kind switch
    {
        Kind.Rifle => "ASSAULT RIFLE",
        Kind.Smg => "SUBMACHINE GUN",
        Kind.Shotgun => "PUMP SHOTGUN",
        Kind.Sniper => "SNIPER RIFLE",
        Kind.LightTank => "LIGHT TANK",
        Kind.BattleTank => "BATTLE TANK",
        _ => "HEAVY TANK",
    };

    /// <summary>A part of a picture: the rectangle between two corners given as fractions of the picture.</summary>
    private static Image Bit(SceneObject picture, string name, float x0, float y0, float x1, float y1, Color color, float radius = 3f)
    {
        // With offset and size delta at zero, the anchors alone set the edges, so each part scales
        // with its picture. Y grows upwards: a part from x 0.18 to 0.62 in a picture 200 wide
        // covers 36 to 124.
        var rect = new WidgetRect
        {
            AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1), Pivot = MenuUi.Centre,
            AnchoredPosition = Vector2.Zero, SizeDelta = Vector2.Zero,
        };
        return MenuUi.Panel(picture, name, rect, color, radius);
    }

    /// <summary>A picture of <paramref name="kind"/> filling <paramref name="rect"/>.</summary>
    public static SceneObject Picture(SceneObject parent, string name, WidgetRect rect, Kind kind)
    {
        var p = MenuUi.Group(parent, name, rect);
        // Neighbouring parts overlap slightly so that no gap opens between them at any size; the
        // rifle's magazine ends at 0.44, for instance, while its receiver begins at 0.42.
        switch (kind)
        {
            case Kind.Rifle:
                Bit(p, "Stock", 0f, 0.34f, 0.2f, 0.62f, Wood, 6f);
                Bit(p, "Receiver", 0.18f, 0.42f, 0.62f, 0.7f, Steel);
                Bit(p, "Grip", 0.3f, 0.12f, 0.37f, 0.44f, Dark);
                Bit(p, "Magazine", 0.42f, 0.04f, 0.52f, 0.44f, Dark);
                Bit(p, "Handguard", 0.6f, 0.46f, 0.84f, 0.66f, Dark);
                // The muzzle sits at the right edge, at height 0.57, midway between 0.54 and 0.6.
                // MenuGun anchors its sparks to that point, so move both together.
                Bit(p, "Barrel", 0.6f, 0.54f, 1f, 0.6f, Steel, 1f);
                Bit(p, "Sight", 0.4f, 0.7f, 0.5f, 0.82f, Dark);
                break;
            case Kind.Smg:
                Bit(p, "Stock", 0.02f, 0.46f, 0.22f, 0.58f, Dark);
                Bit(p, "Receiver", 0.2f, 0.4f, 0.7f, 0.72f, Steel);
                Bit(p, "Grip", 0.3f, 0.1f, 0.38f, 0.42f, Dark);
                Bit(p, "Magazine", 0.5f, 0.0f, 0.58f, 0.42f, Dark);
                Bit(p, "Barrel", 0.68f, 0.5f, 0.9f, 0.6f, Steel, 1f);
                break;
            case Kind.Shotgun:
                Bit(p, "Stock", 0f, 0.3f, 0.24f, 0.58f, Wood, 6f);
                Bit(p, "Receiver", 0.22f, 0.42f, 0.46f, 0.66f, Steel);
                Bit(p, "Grip", 0.26f, 0.18f, 0.32f, 0.44f, Wood);
                Bit(p, "Tube", 0.46f, 0.42f, 0.96f, 0.5f, Dark, 1f);
                // Made after the tube so that it covers it: the pump spans 0.36 to 0.52, the tube
                // only 0.42 to 0.5.
                Bit(p, "Pump", 0.56f, 0.36f, 0.76f, 0.52f, Wood, 4f);
                Bit(p, "Barrel", 0.46f, 0.54f, 1f, 0.62f, Steel, 1f);
                break;
            case Kind.Sniper:
                Bit(p, "Stock", 0f, 0.3f, 0.24f, 0.56f, Olive, 6f);
                Bit(p, "Receiver", 0.22f, 0.4f, 0.56f, 0.6f, Steel);
                Bit(p, "Grip", 0.3f, 0.14f, 0.36f, 0.42f, Dark);
                Bit(p, "Magazine", 0.42f, 0.2f, 0.5f, 0.42f, Dark);
                Bit(p, "Barrel", 0.56f, 0.47f, 1f, 0.53f, Steel, 1f);
                Bit(p, "Scope", 0.3f, 0.66f, 0.56f, 0.82f, Dark, 5f);
                Bit(p, "Lens", 0.54f, 0.68f, 0.58f, 0.8f, Glass, 2f);
                // Bridges the receiver's top at 0.6 and the scope's bottom at 0.66; without it the
                // scope would float.
                Bit(p, "Mount", 0.38f, 0.6f, 0.46f, 0.67f, Dark, 1f);
                break;
            default:
                Tank(p, kind);
                break;
        }
        return p;
    }

    private static void Tank(SceneObject p, Kind kind)
    {
        // The turret's left and right edges and the gun's right end are fractions of the width;
        // barrel is the gun's thickness as a fraction of the height.
        var (paint, turretFrom, turretTo, barrel, barrelTo) = kind switch
        {
            Kind.LightTank => (Sand, 0.36f, 0.62f, 0.06f, 0.86f),
            Kind.BattleTank => (Olive, 0.3f, 0.66f, 0.07f, 0.98f),
            _ => (Slate, 0.24f, 0.7f, 0.09f, 1f),
        };
        Bit(p, "Tracks", 0.04f, 0.04f, 0.92f, 0.26f, Track, 12f);
        for (int w = 0; w < 5; w++)
        {
            // Wheels are 0.1 wide with gaps of 0.07, starting at 0.1, 0.27, 0.44, 0.61 and 0.78.
            // The last ends at 0.88, inside the tracks' 0.92; a sixth would run past them.
            float x = 0.1f + w * 0.17f;
            Bit(p, "Wheel" + w, x, 0.07f, x + 0.1f, 0.23f, Dark, 8f);
        }
        Bit(p, "Hull", 0.02f, 0.24f, 0.94f, 0.48f, paint, 4f);
        Bit(p, "Turret", turretFrom, 0.48f, turretTo, 0.72f, paint, 8f);
        Bit(p, "Hatch", turretFrom + 0.06f, 0.72f, turretFrom + 0.16f, 0.78f, Dark, 2f);
        // Starts 0.02 inside the turret to hide the joint and is centred on height 0.6. The battle
        // tank's gun runs from x 0.64 to 0.98 and from y 0.565 to 0.635.
        Bit(p, "Gun", turretTo - 0.02f, 0.6f - barrel * 0.5f, barrelTo, 0.6f + barrel * 0.5f, Dark, 1f);
    }

    /// <summary>
    /// A switcher in <paramref name="rect"/>: the pictures of <paramref name="kinds"/> in the middle (one shown,
    /// its name under it) between a back and a forward arrow.
    /// </summary>
    public static (TSwitcher Switcher, Button Back, Button Forward) Switcher<TSwitcher>(SceneObject parent, string name, WidgetRect rect, Kind[] kinds, float pictureWidth)
        where TSwitcher : IconSwitcher, new()
    {
        var root = MenuUi.Group(parent, name, rect);
        // A dark plate between the arrows, so the pictures stand out from the skyline behind.
        MenuUi.Panel(root, "Plate", MenuUi.Stretch(62, 0, 62, 0), Color.FromBytes(20, 28, 46), 12f);
        // The switcher must sit on the root, because both arrows address their operations to that
        // object by method name.
        var switcher = root.AddComponent<TSwitcher>();
        var icons = new SceneObject?[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            // Picture and name share one group, so showing or hiding the icon affects both. No
            // icon is hidden here; choosing the visible one is left to the switcher.
            var icon = MenuUi.Group(root, "Icon" + k, MenuUi.Stretch());
            // Leaves room for the name: in a switcher 150 high the picture is 114 high and spans
            // 32 to 146, clear of the 26-high label at the bottom.
            var pictureRect = new WidgetRect
            {
                AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 1f), Pivot = MenuUi.Centre,
                AnchoredPosition = new Vector2(0f, 14f), SizeDelta = new Vector2(pictureWidth, -36f),
            };
            Picture(icon, "Picture", pictureRect, kinds[k]);
            MenuUi.Label(icon, "Name", MenuUi.Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(pictureWidth, 26)),
                NameOf(kinds[k]), 20, MenuPalette.TextMuted);
            icons[k] = icon;
        }
        switcher.icons = icons;
        var style = MenuPalette.Normal with { FontSize = 26 };
        var anchorLeft = new Vector2(0f, 0.5f);
        var anchorRight = new Vector2(1f, 0.5f);
        // Using one point as anchor and pivot keeps each arrow inside its edge. The plate's inset
        // of 62 is the arrow's 56 plus a gap of 6, so change them together.
        var back = MenuUi.Button(root, "ArrowBack", MenuUi.Box(anchorLeft, anchorLeft, Vector2.Zero, new Vector2(56, 56)), "◀", style);
        back.AddOperation(root, nameof(IconSwitcher.arrowbackward));
        var forward = MenuUi.Button(root, "ArrowForward", MenuUi.Box(anchorRight, anchorRight, Vector2.Zero, new Vector2(56, 56)), "▶", style);
        forward.AddOperation(root, nameof(IconSwitcher.arrowforward));
        return (switcher, back, forward);
    }

    /// <summary>
    /// The main menu's gun: a rifle picture in <paramref name="rect"/> that kicks up on its "Fire 0" state, a shot
    /// sound, and a burst of sparks at its muzzle.
    /// </summary>
    public static GunShootMM MenuGun(SceneObject parent, WidgetRect rect)
    {
        var root = MenuUi.Group(parent, "MenuGun", rect);
        var gun = Picture(root, "Gun", MenuUi.Stretch(), Kind.Rifle);
        // The animator goes on the picture, not the root, so the kick turns the gun while the
        // sparks, its siblings, stay still.
        var animator = gun.AddComponent<Animator>();
        var graph = new AnimationGraph("MenuGun");
        graph.BaseLayer.DefaultState = graph.BaseLayer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true).Rotation("", (0f, Vector3.Zero)));
        // Tilts 7 degrees within 0.04 s and eases back by 0.35 s. It ends at the idle pose, so the
        // gun rests level until the next shot restarts the state, which GunShootMM finds by this
        // shared name.
        graph.BaseLayer.AddState(GunShootMM.FireState, new AnimationClip("MenuGunFire", 0.35f)
            .Rotation("", (0f, Vector3.Zero), (0.04f, new Vector3(0f, 0f, 7f)), (0.35f, Vector3.Zero)));
        animator.Controller = graph;

        // The gun fills the root, so the barrel's fractions hold here too. Pivoted on its left
        // middle and shifted by 2, the burst reaches 66 units beyond the rectangle's right edge.
        var sparks = MenuUi.Group(root, "MuzzleParticles", MenuUi.Box(new Vector2(1f, 0.57f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(64, 48)));
        Bit(sparks, "Core", 0f, 0.3f, 0.45f, 0.7f, Color.FromBytes(255, 244, 200), 10f);
        Bit(sparks, "Flare", 0.2f, 0.38f, 0.95f, 0.62f, Color.FromBytes(255, 190, 80), 8f);
        Bit(sparks, "SparkUp", 0.35f, 0.75f, 0.5f, 0.9f, Color.FromBytes(255, 210, 120), 4f);
        Bit(sparks, "SparkDown", 0.4f, 0.08f, 0.55f, 0.22f, Color.FromBytes(255, 170, 70), 4f);
        Bit(sparks, "SparkFar", 0.82f, 0.66f, 0.95f, 0.78f, Color.FromBytes(255, 220, 150), 4f);
        // Hidden until a shot shows it; otherwise it would be visible from the start until 0.1 s
        // after the first shot.
        sparks.SetActive(false);

        var sound = MenuUi.Child(root, "ShotSound");
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.Volume = 0.5f;
        // Registering comes before the lookup below, which finds the clip by name.
        WeaponSounds.Register(parent.Engine);
        source.Clip = AudioSystem.For(parent.Engine).FindClip("wpn_rifle_fire");

        // The fields can be filled after the component is added, because its routine waits 4 s
        // before the first shot reads them.
        var shooter = root.AddComponent<GunShootMM>();
        shooter.soundd = sound;
        shooter.partcle = sparks;
        shooter.FireAnim = gun;
        return shooter;
    }
}
