using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;
using Corvath.Game.Player;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>
/// The player's HUD and senses: the canvas with the health, hunger and thirst numbers (each with a shadow copy)
/// and bars in the bottom-left corner, the ammo text with the weapon cells above it (bottom right), the help, wave
/// and warm-up texts, the red pain flash and the level
/// fader's black cover; the crosshair, hit marker and use prompt (<see cref="CrosshairHud"/>); the player's two flat audio sources, its pain, death and breathing clips, the low-health
/// heartbeat, and the lean collider's damage link. Objects carry the names of the player fields they are wired to.
/// </summary>
public static class PlayerHud
{
    public static readonly Color PainFlash = new(0.75f, 0.02f, 0.02f, 0.32f);
    /// <summary>The meters start above the gameplay scene's help strip along the bottom edge (20 + 56 px).</summary>
    public const float MetersBottom = 92f;
    private static readonly Color BarBack = new(0.05f, 0.06f, 0.08f, 0.7f), Shadow = new(0f, 0f, 0f, 0.75f);
    private static readonly Color HealthColour = new(0.86f, 0.20f, 0.18f), HungerColour = new(0.90f, 0.62f, 0.18f),
        ThirstColour = new(0.22f, 0.58f, 0.92f);

    /// <summary>Width and height of one weapon cell and the gap between cells, reference pixels.</summary>
    public const float CellWidth = 66f, CellHeight = 44f, CellGap = 4f;
    /// <summary>The weapon cells sit above the ammunition read-out (<see cref="MetersBottom"/> + 60 + 8).</summary>
    public const float StripBottom = MetersBottom + 68f;

    public static void Build(FPSPlayer_Krt player, SceneObject? leanObj, WeaponCatalog? weapons = null)
    {
        var body = player.SceneObject;
        var audio = AudioSystem.For(body.Engine);
        body.AddComponent<AudioSource>();
        body.AddComponent<AudioSource>();
        player.painBig = audio.FindClip("pain_big");
        player.painLittle = audio.FindClip("pain_little");
        player.painDrown = audio.FindClip("pain_little");
        player.die = audio.FindClip("pain_big");
        player.dieDrown = audio.FindClip("gasp");
        player.hitMarker = audio.FindClip("hit_marker");
        body.AddComponent<PlayerHeartbeat>().heartbeat = audio.FindClip("heartbeat");
        if (leanObj is not null) leanObj.AddComponent<LeanColliderDamage_Krt>().FPSPlayerComponent = player;

        var cover = UiKit.Canvas("PlayerFadeCanvas", sortOrder: 2);
        var fade = UiKit.FullScreen("levelLoadFadeObj", cover, Color.Black, blocksPointer: false);
        fade.SceneObject.SetActive(false);
        player.levelLoadFadeObj = fade.SceneObject;

        var flashCanvas = UiKit.Canvas("PainFadeCanvas", sortOrder: 6);
        var flash = UiKit.FullScreen("painFadeObj", flashCanvas, PainFlash, blocksPointer: false);
        flash.SceneObject.AddComponent<PainFade_Krt>().painImageComponent = flash;
        flash.SceneObject.SetActive(false);
        player.painFadeObj = flash.SceneObject;

        var hud = UiKit.Canvas("PlayerHudCanvas", sortOrder: 8, active: false);
        hud.AddComponent<Flow.Settings.HudScale>();
        player.canvasObj = hud;
        CrosshairHud.Build(player, hud);
        body.AddComponent<Player.Touch.OnScreenControls>().player = player;   // shown while "OnScreenControls" is on
        // The weapons' flashes, smoke and casings (fitted at creation, before the scene's pool makes its copies).
        player.PlayerWeaponsComponent?.SceneObject.AddComponent<Weapons.Shells.ShotEffectsFitter>();
        (player.healthbar, player.healthUiObj, player.healthUiObjShadow) = Meter(hud, "health", "HEALTH", HealthColour, 0);
        (player.hungerbar, player.hungerUiObj, player.hungerUiObjShadow) = Meter(hud, "hunger", "HUNGER", HungerColour, 1);
        (player.thirstbar, player.thirstUiObj, player.thirstUiObjShadow) = Meter(hud, "thirst", "THIRST", ThirstColour, 2);
        (player.ammoUiObj, player.ammoUiObjShadow) = ShadowedText(hud, "ammo", "", 36, new Vector2(1f, 0f), new Vector2(340, 60),
            new Vector2(-30, MetersBottom), TextPlacement.MiddleRight);
        player.ammoUiObj.AddComponent<Weapons.AmmoText>();
        player.ammoUiObjShadow.AddComponent<Weapons.AmmoText>();
        if (weapons is not null) WeaponCells(hud, player, weapons);
        (player.helpUiObj, player.helpUiObjShadow) = ShadowedText(hud, "help", MoveHelpKeys,
            20, UiKit.TopLeft, new Vector2(700, 30), new Vector2(24, -20), TextPlacement.MiddleLeft);
        var moveHelp = player.helpUiObj.AddComponent<Flow.DeviceHelpLine>();
        moveHelp.texts = [player.helpUiObj.GetComponent<Text>()!, player.helpUiObjShadow.GetComponent<Text>()!];
        (moveHelp.pointer, moveHelp.gamepad, moveHelp.touch) = (MoveHelpKeys, MoveHelpPad, MoveHelpTouch);
        (player.waveUiObj, player.waveUiObjShadow) = ShadowedText(hud, "wave", "", 30, UiKit.TopCentre, new Vector2(400, 40),
            new Vector2(0, -150), TextPlacement.MiddleCenter);
        (player.warmupUiObj, player.warmupUiObjShadow) = ShadowedText(hud, "warmup", "", 30, UiKit.TopCentre, new Vector2(400, 40),
            new Vector2(0, -190), TextPlacement.MiddleCenter);
    }

    /// <summary>
    /// The weapon row, bottom right above the ammunition: a cell per weapon number in the order, wide enough for all
    /// of them; <see cref="Weapons.WeaponStrip"/> shows the owned ones closed up from the right and lights the one in hand.
    /// </summary>
    private static void WeaponCells(SceneObject hud, FPSPlayer_Krt player, WeaponCatalog weapons)
    {
        int count = weapons.Order.Count;
        float width = count * CellWidth + (count - 1) * CellGap;
        var row = UiKit.Child("weaponStrip", hud);
        row.AddComponent<Image>().Rect = UiKit.At(new Vector2(1f, 0f), new Vector2(width, CellHeight), new Vector2(-30, StripBottom));
        row.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        row.GetComponent<Image>()!.RaycastTarget = false;
        var strip = row.AddComponent<Weapons.WeaponStrip>();
        strip.inventory = player.PlayerWeaponsComponent;
        strip.pitch = CellWidth + CellGap;
        strip.cells = new Image?[count];
        strip.labels = new Text?[count];
        strip.numbers = new Text?[count];
        for (int n = 0; n < count; n++)
        {
            if (weapons.Order[n] is not { } def) continue;
            var cell = UiKit.Panel("weaponCell" + n, row, new Vector2(1f, 0f), new Vector2(CellWidth, CellHeight),
                Vector2.Zero, Weapons.WeaponStrip.CellColour, radius: 6f);
            cell.RaycastTarget = false;
            strip.numbers[n] = UiKit.Label("Number", cell.SceneObject, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 12,
                UiKit.TopLeft, new Vector2(20, 16), new Vector2(4, -2), Weapons.WeaponStrip.LabelColour, TextPlacement.UpperLeft);
            strip.labels[n] = UiKit.Label("Label", cell.SceneObject, "<b>" + Weapons.WeaponStrip.Caption(def.Id) + "</b>", 13,
                new Vector2(0.5f, 0f), new Vector2(CellWidth - 4, 22), new Vector2(0, 4), Weapons.WeaponStrip.LabelColour);
            strip.cells[n] = cell;
            cell.SceneObject.SetActive(false);
        }
    }

    /// <summary>One row of the bottom-left meters: caption, bar (fill from the left) and the number with its shadow.</summary>
    private static (SceneObject bar, SceneObject text, SceneObject shadow) Meter(SceneObject hud, string key, string caption, Color colour, int row)
    {
        var anchor = new Vector2(0f, 0f);
        var offset = new Vector2(24, MetersBottom + row * 44);
        var back = UiKit.Panel(key + "Meter", hud, anchor, new Vector2(330, 36), offset, BarBack, radius: 8f);
        back.RaycastTarget = false;
        UiKit.Label("Caption", back.SceneObject, "<b>" + caption + "</b>", 16, new Vector2(0f, 0.5f), new Vector2(80, 30),
            new Vector2(10, 0), new Color(0.9f, 0.92f, 0.95f), TextPlacement.MiddleLeft);
        var barBack = UiKit.Panel(key + "BarBack", back.SceneObject, new Vector2(0f, 0.5f), new Vector2(170, 16), new Vector2(90, 0),
            new Color(1f, 1f, 1f, 0.12f), radius: 4f);
        barBack.RaycastTarget = false;
        var bar = UiKit.Panel(key + "bar", barBack.SceneObject, new Vector2(0f, 0.5f), new Vector2(170, 16), Vector2.Zero, colour, radius: 4f);
        bar.FillMethod = FillKind.Horizontal;
        bar.FillOrigin = 0;
        bar.RaycastTarget = false;
        var (text, shadow) = ShadowedText(back.SceneObject, key, "0", 26, new Vector2(1f, 0.5f), new Vector2(62, 34), new Vector2(-8, 0),
            TextPlacement.MiddleRight);
        text.GetComponent<HudValueText>()!.row = back.SceneObject;
        return (bar.SceneObject, text, shadow);
    }

    /// <summary>A HUD number or line with a dark copy one pixel down-right drawn under it; both carry a <see cref="HudValueText"/>.</summary>
    /// <summary>The movement help line, per device in use.</summary>
    public const string MoveHelpKeys = "WASD move · Space jump · C crouch · Z prone · Shift sprint · Esc pause",
        MoveHelpPad = "Left stick move · A jump · B crouch · LB+B prone · L3 sprint · Start pause",
        MoveHelpTouch = "Stick move · JUMP · CROUCH · PRONE · SPRINT · II pause";

    private static (SceneObject text, SceneObject shadow) ShadowedText(SceneObject parent, string key, string value, int size,
        Vector2 anchor, Vector2 box, Vector2 offset, TextPlacement alignment)
    {
        var shadow = UiKit.Label(key + "UiObjShadow", parent, value, size, anchor, box, offset + new Vector2(2, -2), Shadow, alignment);
        var main = UiKit.Label(key + "UiObj", parent, value, size, anchor, box, offset, Color.White, alignment);
        shadow.SceneObject.AddComponent<HudValueText>();
        main.SceneObject.AddComponent<HudValueText>();
        return (main.SceneObject, shadow.SceneObject);
    }
}
