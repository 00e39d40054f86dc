/*
 * Checks that the player rig turns the weapon catalog into a working inventory, with its models,
 * pick-ups, sounds and on-screen weapon cells. ArmedRange builds a headless scene with a floor and
 * an armed player, and exposes the inventory, the player and the scripted keys; tests of other
 * weapon behaviour can use it as well. A weapon's number is its index in the catalog's order, in
 * the inventory and in the cell strip, so a file that fails to load leaves a gap instead of
 * shifting the rest.
 */
using System.Globalization;
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Levels.Data;
using Corvath.Game.Player;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The player on a floor carrying a loadout of a weapon set (the shipped one unless given).</summary>
internal sealed class ArmedRange : HeadlessWorld
{
    public const string SceneName = "ArmedRange";
    public readonly IScriptInputSink Keys;

    /// <summary>
    /// The order of the steps matters: the input system is installed before its key sink is
    /// fetched, the catalog is set before the loadout is chosen from it, and the scene is opened
    /// before the inventory and player are looked up in it.
    /// </summary>
    public ArmedRange(Func<WeaponCatalog, PlayerLoadout>? loadout = null, WeaponCatalog? catalog = null)
    {
        // These two are static and outlive a single world, so a reload or objective handler left
        // by an earlier test would otherwise carry over into this one.
        Ironsights_Krt.reloading = false;
        Game.Levels.Objective_Handler_Krt.instance = null;
        InputSystem.Install(Engine);
        WeaponReport.Register(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        Engine.Preferences.SetInt("CurrentLevel", 0);
        Catalog = catalog ?? WeaponCatalog.Load().Catalog!;
        // With no loadout given, the player gets PlayerLoadout.Everything, which many expectations
        // below rely on, such as the counted weapons and the cells shown.
        var chosen = (loadout ?? PlayerLoadout.Everything)(Catalog);
        Engine.Scenes.Add(SceneName, scene =>
        {
            LevelGeometry.Block("Floor", new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f), new Engine.UI.Color(0.4f, 0.5f, 0.3f));
            PlayerAssembly.Build(scene, Vector3.Zero, 0f, chosen);
        });
        Open(SceneName, frames: 2);
        Inventory = ActiveScene.FindComponent<PlayerWeapons_Krt>(includeInactive: true)!;
        Player = ActiveScene.FindTagged(GameTags.Player)!.GetComponent<FPSPlayer_Krt>()!;
    }

    public WeaponCatalog Catalog { get; }
    public PlayerWeapons_Krt Inventory { get; }
    public FPSPlayer_Krt Player { get; }
    /// <summary>
    /// Gives null for a slot whose weapon did not load, so callers with a known good number use the
    /// null-forgiving operator.
    /// </summary>
    public WeaponBehavior_Krt? Weapon(int n) => Inventory.BehaviorAt(n);

    /// <summary>
    /// The key is down for one frame and up for the next, so that both the press and the release
    /// fall on a frame of their own. A key name the sink does not accept fails the test, with the
    /// name as its message.
    /// </summary>
    public void Tap(string key)
    {
        Assert.True(Keys.SetKey(key, true), key);
        Step();
        Keys.SetKey(key, false);
        Step();
    }
}

public class RigWeaponTests
{
    // number, id, magazine, fire rate, semi-automatic, pull and release, pellets, leaves a pick-up when dropped
    [Theory]
    [InlineData(0, "hands", 0, 0.5f, true, false, 1, false)]
    [InlineData(1, "sidearm", 12, 0.16f, true, false, 1, false)] // the backup: never dropped
    [InlineData(2, "knife", 1, 0.45f, false, false, 1, true)]
    [InlineData(3, "pistol", 8, 0.26f, true, false, 1, true)]
    [InlineData(4, "smg", 32, 0.07f, false, false, 1, true)]
    [InlineData(5, "rifle", 30, 0.1f, false, false, 1, true)]
    [InlineData(6, "shotgun", 7, 0.9f, true, false, 9, true)]
    [InlineData(7, "sniper", 5, 1.25f, true, false, 1, true)]
    [InlineData(8, "bow", 1, 0.6f, true, true, 1, true)]
    [InlineData(9, "frag", 1, 1.0f, true, true, 1, false)]
    public void The_rig_builds_every_shipped_weapon_under_its_number_as_its_file_says(int n, string id, int magazine, float rate,
        bool semi, bool release, int pellets, bool drops)
    {
        var w = new ArmedRange();
        // The same number indexes the catalog and the inventory, so a shift in either would pair a
        // weapon with the wrong definition and fail on the id or the name. The row's literals pin
        // the shipped figures, while the comparisons with def check that the values were copied
        // across.
        var def = w.Catalog.Order[n]!;
        Assert.Equal(id, def.Id);
        var obj = w.Inventory.weaponOrder[n];
        Assert.Same(w.Inventory.Transform, obj.Transform.Parent);
        Assert.Equal(def.Name, obj.Name);
        var b = obj.GetComponent<WeaponBehavior_Krt>()!;
        Assert.Equal(n, b.weaponNumber);
        Assert.Equal(magazine, b.bulletsPerClip);
        Assert.Equal(rate, b.fireRate);
        Assert.Equal(semi, b.semiAuto);
        Assert.Equal(release, b.fireOnRelease);
        Assert.Equal(pellets, b.projectileCount);
        Assert.Equal(def.damage, b.damage);
        Assert.Equal(def.reloadTime, b.reloadTime);
        Assert.Equal(def.fireSnd, b.fireSnd?.Name ?? "");
        Assert.Equal(def.reloadSnd, b.reloadSnd?.Name ?? "");
        Assert.True(b.haveWeapon || n == 0); // selecting a weapon gives up the empty hands
        // The model and its animators from the weapon rig.
        Assert.Same(obj.Transform.Find(WeaponAnimationSetPose)!.GetChild(0).SceneObject, b.weaponMesh);
        // Two animators are kept apart: one on the weapon object itself, the other on the model
        // that hangs below the pose node. Swapping them would play clips on the wrong hierarchy.
        Assert.Same(obj.GetComponent<Engine.Animation.Animator>(), b.AnimatorComponent);
        Assert.Same(b.weaponMesh!.GetComponent<Engine.Animation.Animator>(), b.WeaponAnimatorComponent);
        // A droppable weapon leaves a pick-up that gives this number back.
        Assert.Equal(drops, b.weaponDropObj is not null);
        if (b.weaponDropObj is { } drop)
        {
            // The drop object waits inactive in the rig and needs a rigid body to fall once it is
            // thrown. Its number must match the slot, or picking it up again would give a
            // different weapon.
            Assert.Equal(n, drop.GetComponent<WeaponPickup>()!.weaponNumber);
            Assert.NotNull(drop.GetComponent<Engine.Physics.RigidBody>());
            Assert.False(drop.ActiveInHierarchy);
        }
    }

    private const string WeaponAnimationSetPose = Game.Weapons.Animation.WeaponAnimationSet.PosePath;

    [Fact]
    public void The_holder_carries_the_order_the_sources_and_the_weapon_in_hand()
    {
        var w = new ArmedRange();
        var inv = w.Inventory;
        Assert.Equal(10, inv.weaponOrder.Length);
        // The grenade is not a separate copy: the grenade list holds the same object as slot 9.
        Assert.Equal([inv.weaponOrder[9]], inv.grenadeOrder);
        Assert.Equal(5, inv.firstWeapon);
        Assert.Equal(1, inv.backupWeapon);
        Assert.Equal(PlayerArmoury.ChangeClip, inv.changesnd?.Name);
        Assert.Equal(3, inv.GetComponents<AudioSource>().Length);
        Assert.Equal(5, inv.currentWeapon);
        var rifle = w.Weapon(5)!;
        // Inventory, player and ironsights each keep their own reference to the weapon in hand.
        // All three must point to the same behaviour, or firing, aiming and the display would
        // follow different weapons.
        Assert.Same(rifle, inv.CurrentWeaponBehaviorComponent);
        Assert.Same(rifle, w.Player.WeaponBehaviorComponent);
        Assert.Same(rifle, inv.IronsightsComponent!.WeaponBehaviorComponent);
        for (int i = 0; i < inv.weaponOrder.Length; i++) Assert.Equal(i == 5, inv.weaponOrder[i].ActiveSelf);
        // Counted: every owned weapon from 1 up but the backup and those that do not count (the grenade).
        int counted = w.Catalog.Order.Skip(2).Count(d => d is { addsToTotalWeaps: true });
        // Skip(2) leaves out the empty hands and the backup. The property pattern drops weapons
        // that do not count and would also pass over a null slot.
        Assert.Equal(counted, inv.totalWeapons);
    }

    [Fact]
    public void Number_keys_switch_and_the_weapon_cells_follow_the_weapon_in_hand()
    {
        var w = new ArmedRange();
        // The first weapon is given 2.2 s to come up before a key is pressed, and each switch gets
        // a further second.
        w.RunFor(2.2f);
        w.Tap("Alpha3");
        w.RunFor(1f);
        Assert.Equal(3, w.Inventory.currentWeapon);
        Assert.Same(w.Weapon(3), w.Player.WeaponBehaviorComponent);
        var strip = w.ActiveScene.FindComponent<WeaponStrip>()!;
        Assert.Equal(WeaponStrip.CurrentColour, strip.cells[3]!.Color);
        // Weapon 5 was in hand at the start, so its plain colour shows that the highlight moved
        // instead of being added to a second cell.
        Assert.Equal(WeaponStrip.CellColour, strip.cells[5]!.Color);
        Assert.False(strip.cells[0]!.SceneObject.ActiveSelf); // the empty hands are not owned once a weapon is up
        Assert.True(strip.cells[9]!.SceneObject.ActiveSelf);
        // The shown cells close up from the right: 9 at the end, 8 one cell to its left.
        Assert.Equal(0f, strip.cells[9]!.Rect.AnchoredPosition.X);
        Assert.Equal(-strip.pitch, strip.cells[8]!.Rect.AnchoredPosition.X);
        // The expected text is built from the pistol's live magazine and reserve, with the
        // semi-automatic label that matches its firing mode.
        Assert.Equal(AmmoText.Format(w.Weapon(3)!.bulletsLeft, w.Weapon(3)!.ammo, AmmoText.Semi),
            w.Player.ammoUiObj!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void A_broken_weapon_file_leaves_its_number_empty_and_the_rest_switches()
    {
        // One file is laid over the embedded content, with a negative magazine size that the
        // loader rejects. Loading still returns a catalog, in which only the checked entry 4 is
        // expected to be null.
        var content = new MemoryContent(EmbeddedContent.Instance).With("weapons/smg.json", """{ "schema": 1, "name": "SMG", "model": "smg", "bulletsPerClip": -4 }""");
        var result = WeaponCatalog.Load(content);
        Assert.Null(result.Catalog!.Order[4]);
        var w = new ArmedRange(catalog: result.Catalog);
        Assert.Null(w.Inventory.weaponOrder[4]);
        Assert.Null(w.Inventory.BehaviorAt(4));
        // The slot is reported once, and the message text is part of the check, so rewording the
        // log line means changing this test too.
        Assert.Equal(1, w.Engine.Log.Count("weapon number 4 has no weapon (its file did not load); the slot stays empty"));
        w.RunFor(2.2f);

        w.Tap("Alpha4");
        w.RunFor(1f);
        Assert.Equal(5, w.Inventory.currentWeapon); // nothing to raise
        // Weapon 3 is raised first so that the next-weapon key has the empty slot directly ahead
        // of it and must step over it to reach 5.
        w.Tap("Alpha3");
        w.RunFor(1f);
        w.Tap("RightBracket");
        w.RunFor(1f);
        Assert.Equal(5, w.Inventory.currentWeapon); // the next weapon after 3 passes over the empty 4
        Assert.Null(w.ActiveScene.FindComponent<WeaponStrip>()!.cells[4]);
    }
}
