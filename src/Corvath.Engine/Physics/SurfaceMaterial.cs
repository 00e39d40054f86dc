using Corvath.Engine.Core;

namespace Corvath.Engine.Physics;

/// <summary>How the values of two touching materials are combined. When the two differ, the later one in this
/// order wins: average, minimum, multiply, maximum.</summary>
public enum SurfaceCombine { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3 }

/// <summary>
/// Friction and bounciness of a surface, shared by any number of colliders. Changes (and swapping a collider's
/// material) take effect on the next physics step, also for contacts that already exist.
/// </summary>
[SharedByCopies]
public sealed class SurfaceMaterial
{
    private float _staticFriction = 0.6f, _dynamicFriction = 0.6f, _bounciness;
    private SurfaceCombine _frictionCombine, _bounceCombine;

    public SurfaceMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Kept for game code; the solver uses one Coulomb coefficient per contact, the dynamic friction.</summary>
    public float StaticFriction { get => _staticFriction; set { _staticFriction = Math.Max(0, value); Version++; } }

    public float DynamicFriction { get => _dynamicFriction; set { _dynamicFriction = Math.Max(0, value); Version++; } }

    /// <summary>0 no bounce, 1 fully elastic.</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0, 1); Version++; } }

    public SurfaceCombine FrictionCombine { get => _frictionCombine; set { _frictionCombine = value; Version++; } }

    public SurfaceCombine BounceCombine { get => _bounceCombine; set { _bounceCombine = value; Version++; } }

    /// <summary>Counts changes so the world notices edits to a shared material.</summary>
    internal int Version { get; private set; }

    internal static float Combine(float a, SurfaceCombine ma, float b, SurfaceCombine mb)
    {
        var mode = (SurfaceCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            SurfaceCombine.Minimum => Math.Min(a, b),
            SurfaceCombine.Maximum => Math.Max(a, b),
            SurfaceCombine.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }
}
