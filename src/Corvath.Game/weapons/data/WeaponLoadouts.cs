using Corvath.Game.Levels.Data;

namespace Corvath.Game.Weapons.Data;

/// <summary>What a level hands the player, in weapon numbers and rounds.</summary>
public static class WeaponLoadouts
{
    /// <summary>
    /// The weapon numbers the player owns at the start of <paramref name="level"/>: 0 (the empty hands) and every
    /// weapon of the level's loadout that loaded; the number raised first is <c>InHand</c>'s, or the first weapon
    /// of the order when that one did not load.
    /// </summary>
    public static (IReadOnlyList<int> Owned, int InHand) For(LevelDef level, WeaponCatalog weapons)
    {
        var owned = new List<int> { 0 };
        foreach (var id in level.Weapons.Give)
        {
            int n = weapons.NumberOf(id);
            if (n > 0 && !owned.Contains(n)) owned.Add(n);
        }
        owned.Sort();
        int hand = weapons.NumberOf(level.Weapons.InHand);
        return (owned, hand >= 0 ? hand : weapons.FirstWeapon);
    }

    /// <summary>
    /// Rounds in a weapon's magazine when level <paramref name="levelNumber"/> starts: the level's bullet budget
    /// capped by the magazine for levels the budget table covers (1 to 20), else the weapon's own setting.
    /// </summary>
    public static int StartingRounds(LevelCatalog levels, int levelNumber, WeaponDefinition weapon) =>
        levels.BulletBudgetFor(levelNumber) is int budget ? Math.Clamp(budget, 0, weapon.bulletsPerClip) : weapon.bulletsLeft;
}
