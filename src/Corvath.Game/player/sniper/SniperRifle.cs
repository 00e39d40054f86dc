using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's bolt-action rifle. <see cref="Shoot"/> sends one round from the camera's centre along its view
/// (damage to what it hits, by the game's damage convention), once per <see cref="boltTime"/>, and only while the
/// rig's shared <see cref="FPSInputControllerMobile.bulletCount"/> has a round: the rifle keeps that count (it takes one
/// round per shot), so every way of shooting (the fire button, the shoot area, the desktop's click) spends and
/// respects the same rounds. <see cref="Zoom"/> brings the scope up or down; <see cref="ZoomAdjust"/> steps its
/// magnification between <see cref="minZoomStep"/> and <see cref="maxZoomStep"/>.
/// </summary>
public sealed class SniperRifle : Logic, ISniperRifle, IStartHook
{
    public float damage = 100f;
    public float range = 600f;
    /// <summary>Seconds between shots (working the bolt).</summary>
    public float boltTime = 0.8f;
    public float hipFieldOfView = 60f;
    /// <summary>Field of view in the scope at step 1; each step in divides it by <see cref="stepFactor"/>.</summary>
    public float scopeFieldOfView = 24f, stepFactor = 1.5f;
    public int minZoomStep = 1, maxZoomStep = 5;
    public float scopedLookScale = 0.35f;
    public Camera? view;
    public SniperWalker? walker;
    public AudioSource? audioSource;
    public AudioClip? fireSound, emptySound;
    /// <summary>Shown while the scope is up.</summary>
    public SceneObject? scopeOverlay;

    public bool scoped;
    public int zoomStep = 1;
    /// <summary>Rounds sent, and shots refused (no round, or the bolt still working).</summary>
    public int shotsFired, shotsRefused, hits;
    public SceneObject? lastHit;
    private float _nextShot;

    public void OnStarted()
    {
        view ??= SceneObject.GetComponentDownwards<Camera>();
        walker ??= GetComponent<SniperWalker>();
        audioSource ??= GetComponent<AudioSource>();
        ApplyView();
    }

    public void Shoot()
    {
        float now = Time.Now;
        if (FPSInputControllerMobile.bulletCount < 1 || now < _nextShot)
        {
            if (FPSInputControllerMobile.bulletCount < 1 && now >= _nextShot) Play(emptySound);
            shotsRefused++;
            return;
        }
        _nextShot = now + boltTime;
        FPSInputControllerMobile.bulletCount--;
        shotsFired++;
        Play(fireSound);
        var eye = view?.Transform ?? Transform;
        if (ScenePhysics.Raycast(eye.Position, eye.Forward, out var hit, range, GameLayers.Shots) && hit.SceneObject is { } target)
        {
            lastHit = target;
            if (Damage.Deliver(target, damage)) hits++;
        }
    }

    public void Zoom()
    {
        scoped = !scoped;
        ApplyView();
    }

    public void ZoomAdjust(int step)
    {
        zoomStep = Math.Clamp(zoomStep + Math.Sign(step), minZoomStep, maxZoomStep);
        ApplyView();
    }

    /// <summary>The field of view the camera has now.</summary>
    public float FieldOfView => scoped ? scopeFieldOfView / MathF.Pow(stepFactor, zoomStep - minZoomStep) : hipFieldOfView;

    private void ApplyView()
    {
        if (view is not null) view.FieldOfView = FieldOfView;
        if (walker is not null) walker.lookScale = scoped ? scopedLookScale * FieldOfView / scopeFieldOfView : 1f;
        scopeOverlay?.SetActive(scoped);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || audioSource is null) return;
        audioSource.Volume = 1f;
        audioSource.PlayOneShot(clip);
    }
}
