using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Player;

// The frame routine's vitals steps (regeneration, hunger, thirst) and the end paths (death and restart).
public sealed partial class FPSPlayer_Krt
{
    /// <summary>
    /// OnStarted-up of the crosshair and hit marker, and the frame steps before the vitals (options menu and pause
    /// keys, bullet time, aiming delay) and after them (aiming toggle, hit marker, crosshair, use button). The
    /// player controls implement these in their own file of this class.
    /// </summary>
    partial void StartControls();
    partial void UpdateControlsBeforeVitals();
    partial void UpdateControlsAfterVitals();

    public void OnFrame()
    {
        UpdateControlsBeforeVitals();
        float now = Time.Now;
        if (regenerateHealth && hitPoints < maxRegenHealth && now > timeLastDamaged + healthRegenDelay)
            // The last step of a regeneration is cut to land exactly on its limit instead of passing it.
            HealPlayer(Math.Min(healthRegenRate * Time.DeltaTime, maxRegenHealth - hitPoints), false);
        HungerStep(now);
        ThirstStep(now);
        UpdateControlsAfterVitals();
    }

    private void HungerStep(float now)
    {
        // PERF: SetActive returns at once when nothing changes, so the per-frame calls cost nothing.
        SetMeterShown(hungerUiObj, hungerUiObjShadow, hungerbar, HungerText, usePlayerHunger);
        if (!usePlayerHunger) return;
        if (now > lastHungerTime + hungerInterval) UpdateHunger(1f);
        if (hungerPoints < maxHungerPoints || !(now > lastStarveTime + starveInterval) || !PlayerLife.IsAlive(hitPoints)) return;
        HealPlayer(starveDmgAmt, true);
        Flash(PainColor);
        if (PlayerLife.IsDead(hitPoints))
        {
            Send(nameof(Die));
            Engine.Log.Info(DeathLogLine);
        }
        timeLastDamaged = lastStarveTime = now;
    }

    private void ThirstStep(float now)
    {
        SetMeterShown(thirstUiObj, thirstUiObjShadow, thirstbar, ThirstText, usePlayerThirst);
        if (!usePlayerThirst) return;
        if (now > lastThirstTime + thirstInterval) UpdateThirst(1f);
        if (thirstPoints < maxThirstPoints || !(now > lastThirstDmgTime + thirstDmgInterval) || !PlayerLife.IsAlive(hitPoints)) return;
        HealPlayer(thirstDmgAmt, true);
        Flash(PainColor);
        if (PlayerLife.IsDead(hitPoints))
        {
            Engine.Log.Info(DeathLogLine);
            Die();
        }
        timeLastDamaged = lastThirstDmgTime = now;
    }

    /// <summary>A damage death, one second on: the failure dialog of the gameplay scene.</summary>
    public void finaldie()
    {
        if (Flow.Game_Panels_Krt.instance is { } panels) panels.Dia_Failed();
        else Engine.Log.Warn("FPSPlayer_Krt: the player died but the scene has no failure dialog.");
    }

    /// <summary>A hunger or thirst death: the death sound, the body stops, the screen fades to black and the level reloads.</summary>
    public void Die()
    {
        bulletTimeActive = false;
        var clip = FPSWalkerComponent is { drowning: true } ? dieDrown : die;
        if (otherfx is not null && clip is not null)
        {
            otherfx.Clip = clip;
            otherfx.Volume = 1f;
            otherfx.Play();
        }
        StopWalker();
        FadeOutAndReload();
    }

    /// <summary>Restarts the level (the options menu and its play modes call this): fade to black, then reload.</summary>
    public void RestartMap()
    {
        Flow.GameTimeScale.Reset();
        FadeOutAndReload();
        restarting = true;
        StopWalker();
        if (WeaponBehaviorComponent is not null) WeaponBehaviorComponent.shooting = false;
    }

    private void StopWalker()
    {
        if (FPSWalkerComponent is not { } walker) return;
        walker.inputX = walker.inputY = 0f;
        walker.cancelSprint = true;
    }

    private void FadeOutAndReload()
    {
        if (levelLoadFadeRef is { } fader)
        {
            fader.StopFades();
            fader.FadeAndLoadLevel(Color.Black, FadeOutLength, false);
            return;
        }
        Engine.Log.Info("FPSPlayer_Krt: no level fader; the level reloads at once.");
        Engine.Scenes.Load(Engine.Scenes.ActiveScene.Name);
    }
}
