/*
 * Builds the sniper range scene in one pass: Build lays out the ground, markers, berm and sun,
 * creates the SniperRange component, then hangs a plate for each entry in the Plates table. Rig
 * makes the player body with its rifle, camera and touch areas, and returns the input controller.
 * Hud needs that controller and the range, because it fills their public fields with the labels,
 * slider, fire button and cards it creates. The parts find each other only through these assigned
 * references, so the order is range, plates, rig, then HUD.
 */
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Game.Content.Training;
using Corvath.Game.Content.UI;
using Corvath.Game.Player.Sniper;
using Corvath.Game.Player.Touch;

namespace Corvath.Game.Content.Sniper;

/// <summary>
/// The "SniperRange" scene: a firing point on open ground with steel plates at 50 to 300 m, the sniper rig (its
/// walker, rifle and touch controls, the camera roll), the rounds read-out, the no-bullets notice, the zoom slider,
/// a resupply button, a way back to the special operations screen and a start card whose button switches the
/// on-screen fire button on.
/// </summary>
public static class SniperRangeBuilder
{
    /// <summary>
    /// The button on the special operations screen loads the scene by this name.
    /// </summary>
    public const string SceneName = "SniperRange";
    /// <summary>
    /// Only the player's start position is taken from this. The slab, bench, markers and plates use
    /// their own fixed coordinates around the origin, so changing this value alone moves the player
    /// away from them.
    /// </summary>
    public static readonly Vector3 FiringPoint = new(0f, 0f, 0f);
    /// <summary>Plates: distance ahead and sideways offset, metres.</summary>
    public static readonly (float Distance, float Side)[] Plates = [(50f, -6f), (80f, 5f), (120f, -2f), (170f, 9f), (230f, -10f), (300f, 3f)];

    private static readonly Color Grass = new(0.42f, 0.55f, 0.30f), Dirt = new(0.55f, 0.46f, 0.33f), Timber = new(0.50f, 0.36f, 0.22f),
        Steel = new(0.86f, 0.86f, 0.82f), Berm = new(0.48f, 0.40f, 0.30f), Post = new(0.25f, 0.25f, 0.27f);

    public static void Build(Scene scene)
    {
        LevelGeometry.Block("Ground", new Vector3(-200f, -1f, -50f), new Vector3(200f, 0f, 420f), Grass, GameTags.Grass);
        // The slab's top at 0.08 is also the height of the bench's lowest corner, so the two
        // values change together.
        LevelGeometry.Block("Firing Point", new Vector3(-4f, 0f, -3f), new Vector3(4f, 0.08f, 3f), Dirt, GameTags.Dirt);
        LevelGeometry.Block("Bench", new Vector3(2.2f, 0.08f, -0.6f), new Vector3(3.4f, 0.9f, 0.6f), Timber, GameTags.Wood);
        // Each marker is a low block 6 m short of its plate and centred on the same sideways
        // offset. For the 50 m plate at -6 it spans x -6.3 to -5.7 and z 44 to 44.3.
        for (int i = 0; i < Plates.Length; i++)
            LevelGeometry.Block($"Lane Marker {Plates[i].Distance:0}", new Vector3(Plates[i].Side - 0.3f, 0f, Plates[i].Distance - 6f),
                new Vector3(Plates[i].Side + 0.3f, 0.4f, Plates[i].Distance - 5.7f), Timber, GameTags.Wood);
        // The bank starts 30 m behind the farthest plate (300 m) and ends at 345, inside the
        // ground's far edge at 420. A plate added beyond 330 m would end up in or behind it.
        LevelGeometry.Block("Berm", new Vector3(-60f, 0f, 330f), new Vector3(60f, 14f, 345f), Berm, GameTags.Dirt);
        LevelGeometry.Sun(scene, new Vector3(45f, 30f, 0f), new Color(1f, 0.96f, 0.88f));
        var range = new SceneObject("SniperRange").AddComponent<SniperRange>();
        foreach (var (distance, side) in Plates) Plate(range, distance, side);
        // Runs before Hud, which writes into the returned controller and looks up the rifle on the
        // same object.
        var controls = Rig(scene.Engine, range);
        range.controls = controls;
        Hud(range, controls);
    }

    private static void Plate(SniperRange range, float distance, float side)
    {
        // The post is 1 m tall and centred at 0.5, so its top is level with the hinge at y = 1. It
        // stands 0.3 m behind the plate, leaving a gap between them.
        LevelGeometry.Solid($"Plate Post {distance:0}", SolidShape.Box, new Vector3(side, 0.5f, distance + 0.3f), Quaternion.Identity,
            new Vector3(0.12f, 1f, 0.12f), Post, GameTags.Metal);
        // The plate hangs from a hinge at its foot, so it tips back when knocked.
        var hinge = new SceneObject($"Plate {distance:0}");
        hinge.Transform.Position = new Vector3(side, 1f, distance);
        // Plates grow with distance, but more slowly than the distance does, so far ones are still
        // harder to hit. At 50 m the side is about 0.77 m, at 300 m it is 1.6 m: six times the
        // range for about twice the size.
        float size = 0.6f + distance / 300f;
        var face = LevelGeometry.Solid($"Plate Face {distance:0}", SolidShape.Box, new Vector3(0f, size * 0.5f, 0f), Quaternion.Identity,
            new Vector3(size, size, 0.05f), Steel, GameTags.Metal, hinge.Transform);
        // Solid attaches the parent first and then sets position and rotation together, so the
        // position passed above is not an offset from the hinge. This line sets that offset: half
        // the plate's size up, which puts its lower edge on the hinge.
        face.Transform.LocalPosition = new Vector3(0f, size * 0.5f, 0f);
        var plate = hinge.AddComponent<RangePlate>();
        plate.distance = distance;
        plate.range = range;
        // The collider is on the face while RangePlate is on the hinge above it, so the face needs
        // this link to reach its plate.
        face.AddComponent<PlateFace>().plate = plate;
    }

    private static FPSInputControllerMobile Rig(EngineContext engine, SniperRange range)
    {
        var body = new SceneObject("SniperPlayer") { Tag = GameTags.Player, Layer = GameLayers.Player };
        // Half of the 1.8 m capsule is 0.9 m, so a body centre at 1.0 m leaves 0.1 m beneath, just
        // clear of the 0.08 m slab.
        body.Transform.Position = FiringPoint + new Vector3(0f, 1.0f, 0f);
        var cc = body.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        var walker = body.AddComponent<SniperWalker>();
        var rifle = body.AddComponent<SniperRifle>();
        var source = body.AddComponent<AudioSource>();
        var audio = AudioSystem.For(engine);
        rifle.fireSound = audio.FindClip("wpn_rifle_fire");
        rifle.emptySound = audio.FindClip("click");
        rifle.audioSource = source;

        var cam = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        cam.Transform.SetParent(body.Transform, worldPositionStays: false);
        // Added to the body's 1.0 m, this puts the eye 1.65 m above the ground at the start.
        cam.Transform.LocalPosition = new Vector3(0f, 0.65f, 0f);
        var view = cam.AddComponent<Camera>();
        // The starting view comes from the rifle's own hip value, so the rifle must be added
        // before the camera is set up.
        view.FieldOfView = rifle.hipFieldOfView;
        view.NearClipPlane = 0.05f;
        view.FarClipPlane = 1500f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<CamLook>();
        walker.cameraTransform = cam.Transform;
        rifle.view = view;
        rifle.walker = walker;

        var controls = body.AddComponent<FPSInputControllerMobile>();
        controls.lastvalue = 1;
        // The touch areas, GUI pixels from their anchors.
        controls.touchMove = Area(TouchPosition.BottomLeft, 24, -24, 250, 250);
        controls.touchAim = Area(TouchPosition.MiddleRight, -20, -75, 520, 240);
        controls.touchShoot = Area(TouchPosition.BottomRight, -36, -36, 170, 170);
        // 226 is the shoot area's 36 inset plus its 170 width plus a gap of 20. The jump area
        // below shares this column, its 196 being 36 plus this area's 120 height plus 40. Resizing
        // one area means moving its neighbours.
        controls.touchZoom = Area(TouchPosition.BottomRight, -226, -36, 120, 120);
        controls.touchJump = Area(TouchPosition.BottomRight, -226, -196, 110, 110);
        // The move, zoom and jump areas share this one texture.
        var ground = TouchIcons.DiscOf(new Color(0.06f, 0.08f, 0.11f, 0.42f));
        controls.touchMove.ImgBG = ground;
        controls.touchMove.ImgButton = TouchIcons.Ring;
        controls.touchAim.ImgBG = DragPad;
        controls.touchShoot.ImgBG = TouchIcons.DiscOf(new Color(0.80f, 0.16f, 0.13f, 0.5f));
        controls.touchShoot.ImgButton = TouchIcons.Get(TouchIcon.Fire);
        controls.touchZoom.ImgBG = ground;
        controls.touchZoom.ImgButton = TouchIcons.Get(TouchIcon.Aim);
        controls.touchJump.ImgBG = ground;
        controls.touchJump.ImgButton = TouchIcons.Get(TouchIcon.Jump);

        // Up or down this strip rolls the camera (the roll's scroll axis).
        var strip = body.AddComponent<SniperRollStrip>();
        strip.area = Area(TouchPosition.MiddleLeft, 24, -40, 70, 240);
        strip.range = range;

        var screen = body.AddComponent<SniperScope>();
        screen.rifle = rifle;
        screen.controls = controls;
        screen.range = range;
        return controls;
    }

    private static TouchScreenVal1 Area(TouchPosition anchor, float x, float y, float w, float h) => new(new Rect(x, y, w, h), anchor);

    /// <summary>
    /// Kept in a static field, so the pixels are written once and later builds of the scene reuse
    /// the texture.
    /// </summary>
    private static Texture? _dragPad;

    /// <summary>A faint rounded panel for the aim area.</summary>
    private static Texture DragPad
    {
        get
        {
            if (_dragPad is not null) return _dragPad;
            const int w = 256, h = 128;
            var t = new Texture(w, h, "sniper-drag") { Wrap = TextureWrap.Clamp };
            // The outermost two pixels on each side get alpha 0.3 and the inside 0.06. Across the
            // width, the border is x = 0, 1, 254 and 255.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, x < 2 || x >= w - 2 || y < 2 || y >= h - 2 ? 0.3f : 0.06f));
            t.Apply();
            return _dragPad = t;
        }
    }

    private static void Hud(SniperRange range, FPSInputControllerMobile controls)
    {
        // The scope's picture: a square as high as the screen (the canvas matches the height) and black beyond it.
        var scopeCanvas = UiKit.Canvas("ScopeCanvas", sortOrder: 4);
        var canvas = scopeCanvas.GetComponent<Canvas>()!;
        canvas.FitReference = false;
        canvas.MatchWidthOrHeight = 1f;
        var scope = UiKit.Child("scopeOverlay", scopeCanvas);
        var glass = scope.AddComponent<Image>();
        glass.Rect = UiKit.At(UiKit.Centre, new Vector2(720, 720), Vector2.Zero);
        glass.Texture = SniperScope.ScopeTexture;
        glass.RaycastTarget = false;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var bar = UiKit.Child(side < 0 ? "ScopeLeft" : "ScopeRight", scope).AddComponent<Image>();
            // Each bar's pivot is its inner edge, so it grows outwards from the glass. The glass
            // reaches 360 from the centre and the bars start at 359, an overlap of one unit that
            // leaves no seam. At 800 high they also cover more than the glass's 720.
            bar.Rect = new WidgetRect { AnchorMin = UiKit.Centre, AnchorMax = UiKit.Centre, Pivot = new Vector2(side < 0 ? 1f : 0f, 0.5f),
                AnchoredPosition = new Vector2(side * 359f, 0f), SizeDelta = new Vector2(6000f, 800f) };
            bar.Color = Color.Black;
            bar.RaycastTarget = false;
        }
        // The overlay starts hidden, and the rifle is handed the reference to it on the next line.
        scope.SetActive(false);
        controls.GetComponent<SniperRifle>()!.scopeOverlay = scope;

        // Sort order 8 against the scope canvas's 4 keeps the read-outs and buttons above the
        // scope's black bars.
        var hud = UiKit.Canvas("SniperHudCanvas", sortOrder: 8);
        var rounds = UiKit.Panel("RoundsPanel", hud, UiKit.TopRight, new Vector2(200, 64), new Vector2(-24, -24), new Color(0.08f, 0.10f, 0.13f, 0.7f), 14f);
        rounds.RaycastTarget = false;
        UiKit.Label("RoundsCaption", rounds.SceneObject, "<b>ROUNDS</b>", 18, new Vector2(0f, 0.5f), new Vector2(100, 40), new Vector2(14, 0),
            UiKit.TextColor, TextPlacement.MiddleLeft);
        controls.showBullet = UiKit.Label("showBullet", rounds.SceneObject, "", 36, new Vector2(1f, 0.5f), new Vector2(80, 50), new Vector2(-14, 0),
            UiKit.TitleColor, TextPlacement.MiddleRight);

        range.scoreText = UiKit.Label("PlatesText", hud, "", 22, UiKit.TopCentre, new Vector2(400, 40), new Vector2(0, -30), UiKit.TextColor);

        var notice = UiKit.Panel("NoBullet", hud, UiKit.Centre, new Vector2(460, 120), new Vector2(0, 150), new Color(0.55f, 0.10f, 0.08f, 0.88f), 18f);
        notice.RaycastTarget = false;
        UiKit.Label("Text", notice.SceneObject, "<b>NO BULLETS</b>\n<size=20>Tap +10 ROUNDS to resupply</size>", 34, UiKit.Centre, new Vector2(440, 110), Vector2.Zero);
        notice.SceneObject.SetActive(false);
        controls.NoBullet = notice.SceneObject;

        var resupply = UiKit.Button("ResupplyButton", hud, "+10 ROUNDS", UiKit.TopRight, new Vector2(200, 56), new Vector2(-24, -100),
            UiKit.SecondaryButton, "click", fontSize: 22);
        // The click is bound to an object and a method name. Using nameof makes a rename of the
        // method carry through to here.
        resupply.AddOperation(range.SceneObject, nameof(SniperRange.Resupply));

        var back = UiKit.Button("BackButton", hud, "◀  BACK", UiKit.TopLeft, new Vector2(160, 56), new Vector2(24, -24),
            new Color(0.20f, 0.22f, 0.27f, 0.9f), "click", fontSize: 22);
        back.AddListener(() => back.Engine.Scenes.Load(Menus.MenuScenes.MissionSelection));

        var sliderObject = UiKit.Child("ZoomSlider", hud);
        var slider = sliderObject.AddComponent<Slider>();
        slider.Rect = UiKit.At(UiKit.BottomCentre, new Vector2(380, 44), new Vector2(0, 40));
        slider.MinValue = 1f;
        slider.MaxValue = 5f;
        slider.Value = 1f;
        slider.Color = UiKit.TitleColor;
        // Subscribed after the limits and the value are set, so those assignments cannot call
        // changeZoom before the controller has its slider. The handler ignores the new value it is
        // given.
        slider.ValueChanged += _ => controls.changeZoom();
        UiKit.Label("ZoomCaption", sliderObject, "<b>ZOOM</b>", 18, UiKit.TopCentre, new Vector2(120, 26), new Vector2(0, 26), UiKit.TextColor);
        controls.slider = slider;

        // The bullet button: the on-screen fire button, switched on by the start card's button.
        var bullet = new SceneObject("bulletButton");
        var fire = bullet.AddComponent<SniperFireButton>();
        fire.area = Area(TouchPosition.BottomLeft, 300, -40, 130, 130);
        // Only the component is disabled; its object stays active.
        fire.Enabled = false;
        fire.range = range;
        controls.bulletButton = bullet;

        var card = UiKit.Panel("StartCard", hud, UiKit.Centre, new Vector2(620, 300), Vector2.Zero, UiKit.PanelColor, 24f);
        // Unlike the rounds panel and the notice, the card is a raycast target, so it takes
        // presses that land on it.
        card.RaycastTarget = true;
        UiKit.Label("Title", card.SceneObject, "<b>SNIPER RANGE</b>", 44, UiKit.TopCentre, new Vector2(600, 70), new Vector2(0, -20), UiKit.TitleColor);
        UiKit.Label("Hint", card.SceneObject, "Steel plates from 50 to 300 m. Drag to aim, tap SCOPE,\nslide ZOOM, tap SHOOT or FIRE. Ten rounds to start.", 22,
            UiKit.Centre, new Vector2(600, 90), new Vector2(0, 10));
        var ready = UiKit.Button("ReadyButton", card.SceneObject, "READY", UiKit.BottomCentre, new Vector2(240, 70), new Vector2(0, 24),
            UiKit.PrimaryButton, "click", fontSize: 30);
        // READY carries two operations on different objects: ActiveButton on the player's
        // controller, which holds the bullet button, and Begin on the range, which holds this
        // card.
        ready.AddOperation(controls.SceneObject, nameof(FPSInputControllerMobile.ActiveButton));
        ready.AddOperation(range.SceneObject, nameof(SniperRange.Begin));
        range.startCard = card.SceneObject;
    }
}
