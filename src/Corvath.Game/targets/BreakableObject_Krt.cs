using System.Collections;
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scheduling;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Targets;

/// <summary>
/// A bottle or fruit that breaks when shot. Damage lowers <see cref="hitPoints"/>; at 0 or less the target breaks
/// once: burst, break sound, hidden, one kill reported to the objective handler. A target that is not the last one
/// then shatters into copies of its piece templates (with a crack sound) and is destroyed 1.1 s of game time later.
/// The last target is shown again at once and stays whole until the last bullet reaches it
/// (<see cref="CallOnLastBullet"/>). Pooled copies under the target (bullet marks) go back to their pools when it
/// is destroyed. Never put this on an object that also carries <see cref="AS_BulletHiter"/>: both report kills.
/// </summary>
public sealed class BreakableObject_Krt : Logic, IDamageReceiver
{
    /// <summary>Game time from the shatter to the target's removal: a frame, 0.1 s, then 1 s.</summary>
    public const float HideWait = 0.1f, RemoveWait = 1f;
    /// <summary>Game time from the last target's shatter to the success dialog.</summary>
    public const float SuccessWait = 2f;
    /// <summary>Log lines of the shatter.</summary>
    public const string BrokenLine = "Broken Fruits";

    public float hitPoints = 10f;
    public ParticleSystem? breakParticles;
    public SceneObject?[] Replacements = [];
    public int RandomReplacementNumber;
    public bool broken;
    public Transform? myTransform;
    public AudioClip?[] CrackSoundClips = [];
    public int SoundNumber;
    /// <summary>1 while the last target waits for the last bullet, else 0; also the shatter routine's first wait.</summary>
    public float Dmgtime;

    /// <summary>The pieces of the last shatter (live copies until they fade out).</summary>
    public IReadOnlyList<SceneObject> Pieces => _pieces;
    private readonly List<SceneObject> _pieces = new();
    private bool _lastHit, _reported;

    /// <summary>The last target, whole again, waiting for the last bullet to reach it.</summary>
    public bool WaitsForLastBullet => Dmgtime == 1f && broken && !_lastHit && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The middle of the target (its collider's, else its position): where a bullet flies without a marker.</summary>
    public Vector3 Centre
    {
        get
        {
            if (SceneObject.GetComponent<BoxCollider>() is { } box) return Transform.TransformPoint(box.Center);
            if (SceneObject.GetComponent<Collider>() is { Enabled: true } c) return c.Bounds.Center;
            return Transform.Position;
        }
    }

    /// <summary>The damage entry; a message "ApplyDamage" reaches the same operation.</summary>
    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        // Reported once: the shatter clears `broken` while the target lingers another 1.1 s, and a message (a
        // script's send, a blast) can still reach it then, when shots no longer can.
        if (hitPoints > 0f || broken || _reported) return;
        _reported = true;

        if (breakParticles.Alive()) breakParticles!.Emit((int)MathF.Round(breakParticles.EmissionRate));
        if (SceneObject.GetComponent<AudioSource>() is { } source)
        {
            float scale = Time.TimeScale;
            source.Pitch = Engine.Random.Range(0.95f * scale, scale);
            source.Play();
        }
        SetSolid(false);
        broken = true;

        var handler = Objective_Handler_Krt.instance;
        bool metBefore = handler is not null && handler.AllObjectivesMet;
        handler?.EnemyKilled();
        // Only the kill that completes the level's last objective makes this the last target: between two Kill
        // objectives Enemies reads 0 too. Without an objective handler (a test range) every target shatters.
        if (handler is null || metBefore || !handler.AllObjectivesMet)
        {
            Dmgtime = 0f;
            StartRoutine(DetectBroken());
            return;
        }
        // The last target: whole and solid again until the last bullet gets there; broken stays set.
        Dmgtime = 1f;
        SetSolid(true);
    }

    /// <summary>The last bullet reached the last target: it shatters, and the success dialog follows.</summary>
    public void CallOnLastBullet()
    {
        if (_lastHit) return;
        _lastHit = true;
        Dmgtime = 0f;
        SetSolid(false);
        ReturnMarks();
        SpawnPieces();
        // The objective handler's slower hand-off (10 s after the kill) would open the same dialog again, or
        // first, when the bullet took long to get here.
        Game_Script_Krt.instance?.CancelScheduled(nameof(Game_Script_Krt.OnSuccess));
        StartRoutine(CallSuccess());
    }

    private IEnumerator DetectBroken()
    {
        yield return Wait.Seconds(Dmgtime);
        ReturnMarks();
        if (broken && Replacements.Length > 0)
        {
            SpawnPieces();
            if (CrackSoundClips.Length > 0 && SceneObject.GetComponent<AudioSource>() is { } source)
            {
                SoundNumber = Engine.Random.Range(0, CrackSoundClips.Length);
                source.Clip = CrackSoundClips[SoundNumber];
                source.Play();
            }
            Log.Info(BrokenLine);
            broken = false;
        }
        // The piece templates are shared by every target of the variant, so nothing here ever destroys them.
        yield return Wait.Seconds(0f);
        SetSolid(false);
        if (SceneObject.GetComponent<MeshCollider>() is { } mesh) mesh.Enabled = false;
        yield return Wait.Seconds(HideWait);
        SetSolid(false);
        yield return Wait.Seconds(RemoveWait);
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator CallSuccess()
    {
        yield return Wait.Seconds(SuccessWait);
        Game_Panels_Krt.instance?.Dia_Success();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Replacements.Length + 1 copies of randomly drawn templates at the target's pose and scale.</summary>
    private void SpawnPieces()
    {
        _pieces.Clear();
        if (Replacements.Length == 0) return;
        var at = myTransform.Alive() ? myTransform! : Transform;
        for (int i = 0; i <= Replacements.Length; i++)
        {
            RandomReplacementNumber = Engine.Random.Range(0, Replacements.Length);
            if (Replacements[RandomReplacementNumber] is not { } template || !template.Alive()) continue;
            var piece = SceneObject.Copy(template, at.Position, at.Rotation);
            piece.Transform.LocalScale = at.LocalScale;
            // Pieces settle on their bodies, then shrink away, so a long session does not pile them up.
            if (piece.GetComponent<PieceFadeOut>() is null) piece.AddComponent<PieceFadeOut>();
            _pieces.Add(piece);
        }
    }

    /// <summary>Bullet marks laid on the target go back to their pools as it shatters, not when it is removed a second
    /// later: left behind they hang in the air where the glass was.</summary>
    private void ReturnMarks() => Corvath.Engine.Pooling.ObjectPool.ReturnCopiesUnder(SceneObject);

    private void SetSolid(bool on)
    {
        if (SceneObject.GetComponent<Renderer>() is { } r) r.Enabled = on;
        if (SceneObject.GetComponent<Collider>() is { } c) c.Enabled = on;
        if (SceneObject.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }
}
