using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>What an objective asks for. Only <see cref="Kill"/> counts reports; the others advance through
/// <see cref="Objective_Handler_Krt.Progressed"/>.</summary>
public enum ObjectiveTypes { Secure = 0, Kill = 1, Rescue = 2 }

/// <summary>An object that belongs to an objective: a target, a marker or a trigger.</summary>
public sealed class AssociatedObject
{
    /// <summary>Switch <see cref="AObject"/> off when play moves on to the next objective.</summary>
    public bool DisableOnNext;
    /// <summary>May be unassigned: a Kill objective counts its entries, not the objects behind them.</summary>
    public SceneObject? AObject;

    public AssociatedObject() { }

    public AssociatedObject(SceneObject? aObject, bool disableOnNext = false)
    {
        AObject = aObject;
        DisableOnNext = disableOnNext;
    }
}

/// <summary>One step of a level. For a Kill objective the number of associated objects is the number of kills.</summary>
public sealed class Objective
{
    public ObjectiveTypes type = ObjectiveTypes.Kill;
    public AssociatedObject[] AsociatedObjects = [];

    public Objective() { }

    public Objective(ObjectiveTypes type, params AssociatedObject[] objects)
    {
        this.type = type;
        AsociatedObjects = objects;
    }

    /// <summary>A Kill objective of <paramref name="count"/> kills whose objects are not wired.</summary>
    public static Objective Kills(int count)
    {
        var objects = new AssociatedObject[Math.Max(0, count)];
        for (int i = 0; i < objects.Length; i++) objects[i] = new AssociatedObject();
        return new Objective(ObjectiveTypes.Kill, objects);
    }
}

/// <summary>A level's objectives in the order they are played.</summary>
public sealed class Level
{
    public Objective[] All = [];

    public Level() { }

    public Level(params Objective[] all) => All = all;
}
