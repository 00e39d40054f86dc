using Corvath.Engine.Core;

namespace Corvath.Game.Weapons.Menu;

/// <summary>
/// Shows one of a fixed set of pictures at a time, stepped by a forward and a back arrow button (bound to
/// <see cref="arrowforward"/> and <see cref="arrowbackward"/>); stepping past either end wraps round. At creation
/// the first picture shows.
/// </summary>
public abstract class IconSwitcher : Logic, ICreateHook
{
    /// <summary>The pictures, one shown at a time.</summary>
    public SceneObject?[] icons = [];
    /// <summary>The index shown.</summary>
    public int i;

    /// <summary>The last index of the fixed set.</summary>
    protected abstract int LastIndex { get; }

    public void OnCreated()
    {
        for (int k = 0; k < icons.Length; k++) icons[k]?.SetActive(k == 0);
    }

    public void arrowforward()
    {
        i += 1;
        changer();
    }

    public void arrowbackward()
    {
        i -= 1;
        changer();
    }

    public void changer()
    {
        if (i < 0) i = LastIndex;
        if (i > LastIndex) i = 0;
        Engine.Log.Info("i = " + i);
        for (int k = 0; k < icons.Length; k++) icons[k]?.SetActive(k == i);
    }
}

/// <summary>A switcher of three pictures.</summary>
#pragma warning disable CS8981 // the switchers keep their lower-case names: scenes bind their buttons by them
public sealed class weapontoggler : IconSwitcher
{
    public const int Count = 3;
    protected override int LastIndex => Count - 1;
}

/// <summary>A switcher of four pictures.</summary>
public sealed class weapontoggler1 : IconSwitcher
{
    public const int Count = 4;
    protected override int LastIndex => Count - 1;
}
#pragma warning restore CS8981
