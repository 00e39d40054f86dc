using System.Collections;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;

namespace Corvath.Game.Weapons.Menu;

/// <summary>
/// A decorative gun that fires by itself every 4 s for as long as it exists: its sound, its animator's "Fire 0"
/// from the start, and its muzzle particles for 0.1 s.
/// </summary>
public sealed class GunShootMM : Logic, ICreateHook
{
    public const float Interval = 4f, ParticleTime = 0.1f;
    public const string FireState = "Fire 0";

    /// <summary>Carries the shot sound's audio source.</summary>
    public SceneObject? soundd;
    /// <summary>The muzzle particles, shown for a moment per shot.</summary>
    public SceneObject? partcle;
    /// <summary>Carries the gun's animator with the state "Fire 0".</summary>
    public SceneObject? FireAnim;

    /// <summary>Raised at each shot (tests and reports listen).</summary>
    public event Action? Fired;

    public void OnCreated()
    {
        StartRoutine(nameof(delay1));
        Engine.Log.Info("FireMM1");
    }

    public IEnumerator delay1()
    {
        yield return Wait.Seconds(Interval);
        Shoot();
        Engine.Log.Info("FireMM");
        yield return Wait.Seconds(Interval);
        Shoot();
        StartRoutine(nameof(delay1));
        Engine.Log.Info("FireMM2");
    }

    public IEnumerator delay2()
    {
        yield return Wait.Seconds(ParticleTime);
        partcle?.SetActive(false);
    }

    private void Shoot()
    {
        soundd?.GetComponent<AudioSource>()?.Play();
        FireAnim?.GetComponent<Animator>()?.Play(FireState, 0, 0f);
        partcle?.SetActive(true);
        StartRoutine(nameof(delay2));
        Fired?.Invoke();
    }
}
