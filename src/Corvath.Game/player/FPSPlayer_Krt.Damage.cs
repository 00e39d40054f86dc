using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Player;

// Damage, healing, hunger and thirst changes, and the HUD numbers and bars they update.
public sealed partial class FPSPlayer_Krt : IDamageReceiver
{
    public const string DeathLogLine = "Dieeeeeeeeeeeeeeeeeeeeeee";
    /// <summary>The health text warns red at this health or less, yellow at <see cref="HealthYellow"/> or less.</summary>
    public const float HealthRed = 25f, HealthYellow = 40f;
    /// <summary>Hunger and thirst texts turn yellow above this, red above <see cref="MeterRed"/>.</summary>
    public const float MeterYellow = 65f, MeterRed = 85f;
    public const float PainFadeLength = 0.75f;

    /// <summary>
    /// Damage from any source: falls and drowning (the walker), the lean collider, starvation through
    /// <see cref="HealPlayer"/>, enemies, <see cref="Damage.Deliver(SceneObject, float)"/> and anything sent
    /// "ApplyDamage" by name. <paramref name="attacker"/> may be absent.
    /// </summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        if (!float.IsFinite(damage)) { Engine.Log.Warn($"FPSPlayer_Krt: damage {damage} ignored."); return; }
        // Damage below zero would heal past the healing cap; healing goes through HealPlayer.
        if (damage < 0f) { Engine.Log.Warn($"FPSPlayer_Krt: negative damage {damage} ignored; heal with HealPlayer."); return; }
        if (PlayerLife.IsDead(hitPoints))
        {
            // Dead: only the shown health may be clamped; no second death.
            if (!showHpUnderZero) { hitPoints = 0f; SetFill(healthbar, 0f); }
            return;
        }
        float now = Time.Now;
        var weapon = WeaponBehaviorComponent;
        if (attacker.Alive() && weapon is { zoomIsBlock: true } && weapon.blockDefenseAmt > 0f && zoomed
            && (!weapon.onlyBlockMelee || isMeleeAttack) && now > weapon.shootStartTime + weapon.fireRate)
            TryBlock(attacker!, weapon, ref damage);

        timeLastDamaged = now;
        if (!invulnerable)
        {
            hitPoints -= damage;
            SetFill(healthbar, hitPoints / 100f);
        }
        ShowHealth();

        if (!blockState)
        {
            painFadeColor = PainColor.WithAlpha(PainColor.A + Engine.Random.Range(0f, 0.1f));
            Flash(painFadeColor);
        }
        PainSound(damage, now);
        Kick(damage, weapon);

        if (weapon is { zoomIsBlock: true })
        {
            if (weapon.hitCancelsBlock) zoomed = false;
            else blockState = false;
        }
        if (PlayerLife.IsDead(hitPoints))
        {
            Engine.Log.Info(DeathLogLine);
            Schedule(nameof(finaldie), 1f);
        }
    }

    // Hidden from messages by name (they find the public operation above), so a message runs exactly one of the two.
    void IDamageReceiver.ApplyDamage(float damage) => ApplyDamage(damage, null, false);

    /// <summary>
    /// <see cref="ApplyDamage"/> for senders that pack damage, attacker and melee flag into one array. A short
    /// array, a boxed int or double, or a missing attacker are accepted; an array without a number is refused
    /// with a log line.
    /// </summary>
    public void ApplyDamageEmerald(object?[]? DamageArray)
    {
        if (!DamageArguments.TryUnpack(DamageArray, out float damage, out var attacker, out bool melee, out string problem))
        {
            Engine.Log.Warn($"FPSPlayer_Krt.ApplyDamageEmerald: {problem}; ignored.");
            return;
        }
        ApplyDamage(damage, attacker, melee);
    }

    /// <summary>Health change by pick-ups, regeneration and starvation (<paramref name="isHungryThirsty"/>: no pain reaction).</summary>
    public void HealPlayer(float healAmt, bool isHungryThirsty = false)
    {
        if (PlayerLife.IsDead(hitPoints) || !float.IsFinite(healAmt)) return;
        if (hitPoints + healAmt > maximumHitPoints)
        {
            hitPoints = maximumHitPoints;
            SetFill(healthbar, 1f);
        }
        else if (healAmt < 0f && !isHungryThirsty)
        {
            ApplyDamage(-healAmt, null, false);
            return;
        }
        else
        {
            hitPoints += healAmt;
            SetFill(healthbar, hitPoints / 100f);
        }
        ShowHealth();
    }

    /// <summary>Changes hunger by <paramref name="hungerAmt"/> (the options menu resets it with −max).</summary>
    public void UpdateHunger(float hungerAmt)
    {
        if (PlayerLife.IsDead(hitPoints) || !float.IsFinite(hungerAmt)) return;
        hungerPoints = ChangeMeter(hungerPoints, hungerAmt, maxHungerPoints, hungerbar);
        ShowMeter(HungerText, HungerText2, HungerUIText, hungerPoints);
        lastHungerTime = Time.Now;
    }

    /// <summary>Changes thirst by <paramref name="thirstAmt"/> (the options menu resets it with −max).</summary>
    public void UpdateThirst(float thirstAmt)
    {
        if (PlayerLife.IsDead(hitPoints) || !float.IsFinite(thirstAmt)) return;
        thirstPoints = ChangeMeter(thirstPoints, thirstAmt, maxThirstPoints, thirstbar);
        ShowMeter(ThirstText, ThirstText2, ThirstUIText, thirstPoints);
        lastThirstTime = Time.Now;
    }

    private static float ChangeMeter(float value, float change, float max, SceneObject? bar)
    {
        if (value + change > max)
        {
            value = max;
            SetFill(bar, 1f);
        }
        else
        {
            value += change;
            SetFill(bar, value / 100f);
        }
        return Math.Max(value, 0f);
    }

    private void TryBlock(Transform attacker, Weapons.IHeldWeapon weapon, ref float damage)
    {
        Vector3 toAttacker = attacker.Position - Transform.Position;
        Vector3 dir = toAttacker.LengthSquared() > 1e-12f ? Vector3.Normalize(toAttacker) : Vector3.Zero;
        blockAngle = Vector3.Dot(dir, Transform.Forward);
        if (!(blockAngle > weapon.blockCoverage)) return;
        if (otherfx is not null && weapon.blockSound is { } clip)
        {
            otherfx.Volume = 1f;
            otherfx.PlayOneShot(clip);
        }
        ShowBlockSparks();
        blockState = true;
        damage *= 1f - weapon.blockDefenseAmt;
    }

    private void ShowBlockSparks()
    {
        if (!blockParticles.Alive() || mainCamTransform is not { } cam) return;
        var control = CameraControlComponent;
        blockParticles!.Transform.Position = control is { thirdPerson: true }
            ? Transform.Position + cam.Forward * blockParticlesPos + Transform.Up * 0.5f
            : cam.Position + cam.Forward * (blockParticlesPos + (control?.zoomDistance ?? 0f) + (control?.currentDistance ?? 0f));
        foreach (var sparks in blockParticles.GetComponentsDownwards<Engine.Rendering.ParticleSystem>())
            sparks.Emit(Mathx.RoundToInt(sparks.EmissionRate));
    }

    private void Flash(Color color)
    {
        if (painFadeObj is null) return;
        painFadeObj.SetActive(true);
        painFadeComponent?.FadeIn(color, PainFadeLength);
    }

    private void PainSound(float damage, float now)
    {
        if (!(now > gotHitTimer)) return;
        AudioClip? clip = null;
        if (FPSWalkerComponent is { holdingBreath: true }) clip = painDrown;
        else if (!blockState && painBig is not null && painLittle is not null)
            clip = damage > 30f || hitPoints < 40f ? painBig : painLittle;
        if (clip is null || otherfx is null) return;
        otherfx.Clip = clip;
        otherfx.Volume = 1f;
        otherfx.Play();
        gotHitTimer = now + Engine.Random.Range(0.5f, 0.75f);
    }

    /// <summary>Turns the camera part of the way toward a random jolt; first-person view only.</summary>
    private void Kick(float damage, Weapons.IHeldWeapon? weapon)
    {
        if (mainCamTransform is not { } cam || CameraControlComponent is { thirdPerson: true }) return;
        int x = CameraKick.DrawAngle(Engine.Random), y = CameraKick.DrawAngle(Engine.Random);
        Vector3 e = cam.LocalEulerAngles;
        Quaternion target = Quat.Euler(e.X - x, e.Y - y, e.Z);
        float amount = CameraKick.Amount(damage, painScreenKickAmt, zoomed && weapon is not { zoomIsBlock: true }, blockState);
        cam.LocalRotation = Quat.Slerp(cam.LocalRotation, target, amount);
    }

    /// <summary>Health numbers, and the main text's warning colour.</summary>
    private void ShowHealth()
    {
        if (HealthText is not null) HealthText.Value = hitPoints;
        if (HealthText2 is not null) HealthText2.Value = hitPoints;
        if (healthUiText is null) return;
        healthUiText.Color = hitPoints <= HealthRed ? Color.Red
            : hitPoints <= HealthYellow ? Color.Yellow
            : HealthText?.defaultColor ?? healthUiText.Color;
    }

    private static void ShowMeter(HudValueText? main, HudValueText? shadow, Text? mainText, float value)
    {
        if (main is not null) main.Value = value;
        if (shadow is not null) shadow.Value = value;
        if (mainText is null) return;
        mainText.Color = value <= MeterYellow ? main?.defaultColor ?? mainText.Color
            : value <= MeterRed ? Color.Yellow
            : Color.Red;
    }

    private static void SetMeterShown(SceneObject? text, SceneObject? shadow, SceneObject? bar, HudValueText? number, bool shown)
    {
        text?.SetActive(shown);
        shadow?.SetActive(shown);
        bar?.SetActive(shown);
        number?.row?.SetActive(shown);
    }

    /// <summary>Bar fill: value / 100 clamped to the bar (a health above 100 fills it).</summary>
    private static void SetFill(SceneObject? bar, float fill)
    {
        if (bar?.GetComponent<Image>() is { } image) image.FillAmount = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
    }
}
