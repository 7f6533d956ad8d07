using Digsite.Engine;

namespace Digsite.Game.Core;

/// <summary>
/// Checks for scene data a component cannot work without. A missing reference is a level-building
/// mistake; failing at once with the object's name beats a null reference somewhere later.
/// </summary>
internal static class SetUp
{
    public static T Require<T>(T? value, Component owner, string what) where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' needs {what}, but none is set.");

    public static T RequireComponent<T>(Component owner) where T : class =>
        owner.GetComponent<T>() ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' needs a {typeof(T).Name} on the same object.");
}
