namespace Corvath.Game.Player.Sniper;

/// <summary>What the sniper rig's controller asks of the rifle on its object.</summary>
public interface ISniperRifle
{
    void Shoot();
    /// <summary>Into the scope or out of it.</summary>
    void Zoom();
    /// <summary>One step of the scope's magnification: +1 in, −1 out.</summary>
    void ZoomAdjust(int step);
}
