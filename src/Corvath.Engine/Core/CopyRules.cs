namespace Corvath.Engine.Core;

/// <summary>
/// Copies keep the very same instance: on a class, for every field of that type (assets such as clips, meshes,
/// materials and textures, shared random sources); on a field, for that field alone. Put it only where sharing is
/// meant: a copy that writes into such an object writes into its template's too.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field, Inherited = true)]
public sealed class SharedByCopiesAttribute : Attribute;

/// <summary>
/// Copies start without it: the field of a copy holds its type's default (null, 0), and an element of that type in
/// a copied array or list reads as null. For state an object builds for itself while it runs (physics handles,
/// playing voices, running routines); the component rebuilds it on creation or in <see cref="ICopyHook.OnCopied"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field, Inherited = true)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// A component field holds something a copy can neither own nor share safely. Thrown by the first copy of the
/// component type (or when a field declared as an interface or <c>object</c> turns out to hold such a value).
/// </summary>
public sealed class CopyRefusedException(string message) : InvalidOperationException(message);
