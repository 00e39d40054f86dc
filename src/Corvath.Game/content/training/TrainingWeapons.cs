using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.UI;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Content.Training;

/// <summary>
/// The weapon corner of the training ground: a table just right of the lane with a shotgun and a bow lying on it
/// to pick up (walk up and press the use key), and the key card for the weapons, shown while in the scene.
/// </summary>
public static class TrainingWeapons
{
    /// <summary>The table's top, centre: 4.5 m right of the spawn, 3 m ahead, clear of the lane and the slopes.</summary>
    public static readonly Vector3 TableTop = new(4.5f, 0.8f, 3f);
    /// <summary>The weapons lying on the table, by weapon id.</summary>
    public static readonly string[] OnTable = ["shotgun", "bow"];

    /// <summary>What the card says: every weapon key of the default bindings.</summary>
    public const string KeyCard =
        "<b>WEAPONS</b>\n" +
        "Click fire · Right click aim · R reload · B fire mode\n" +
        "1–9, 0 or wheel, ] / [ switch · H holster\n" +
        "T grenade select · G throw grenade\n" +
        "X drop · F pick up (at the table)";

    /// <summary>The same card for a gamepad player.</summary>
    public const string PadCard =
        "<b>WEAPONS</b>\n" +
        "RT fire · LT aim · X reload\n" +
        "d-pad left / right switch · LB+X holster\n" +
        "LB+RB grenade select · RB throw grenade\n" +
        "d-pad down drop · Y pick up (at the table)";


    public static void Build(WeaponCatalog? weapons)
    {
        var t = TableTop;
        LevelGeometry.SurfacedBlock("Weapon Table", new Vector3(t.X - 0.6f, 0f, t.Z - 1.2f), new Vector3(t.X + 0.6f, t.Y, t.Z + 1.2f), TrainingLooks.Planks, GameTags.Wood);
        if (weapons is not null)
            for (int i = 0; i < OnTable.Length; i++)
            {
                int n = weapons.NumberOf(OnTable[i]);
                if (n < 0 || weapons.Order[n] is not { } def) continue;
                PlayerArmoury.Pickup(def, n, new Vector3(t.X, t.Y + 0.08f, t.Z - 0.6f + i * 1.2f), yaw: -90f);
            }

        var canvas = UiKit.Canvas("TrainingSignCanvas", sortOrder: 9);
        var card = UiKit.Panel("WeaponKeysSign", canvas, UiKit.TopRight, new Vector2(430, 128), new Vector2(-24, -20),
            new Color(0.10f, 0.12f, 0.16f, 0.7f), radius: 12f);
        card.RaycastTarget = false;
        var text = UiKit.Label("Text", card.SceneObject, KeyCard, 16, UiKit.TopLeft, new Vector2(410, 120), new Vector2(12, -4),
            alignment: TextPlacement.UpperLeft);
        var byDevice = card.SceneObject.AddComponent<Flow.DeviceHelpLine>();
        byDevice.texts = [text];
        (byDevice.pointer, byDevice.gamepad, byDevice.touch) = (KeyCard, PadCard, KeyCard);
    }
}
