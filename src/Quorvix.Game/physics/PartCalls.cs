using Quorvix.Platform.Content;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// Reaches the play-time components of parts that other subsystems provide (wings, thrusters,
/// spoilers, bombs, hitches, damage, mesh combining) by their type name, so a creation
/// assembles the same whichever of them exist.
/// </summary>
internal static class PartCalls
{
    /// <summary>Every active component of that type under <paramref name="root"/>, depth first.</summary>
    public static Component[] Under(SceneObject root, string typeName)
    {
        // A type the game does not have yet is on no part: no need to walk the creation for it.
        ComponentTypes.Register(typeof(PartCalls).Assembly);
        if (ComponentTypes.Find(typeName) is null) return [];
        return root.GetComponentsInChildren<Component>().Where(c => c.GetType().Name == typeName).ToArray();
    }

    /// <summary>Calls the operation on every active component of that type under <paramref name="root"/>, in order.</summary>
    public static void CallOnEvery(SceneObject root, string typeName, string operation, object? arg = null)
    {
        foreach (Component c in Under(root, typeName)) Messages.SendTo(c, operation, arg);
    }

    /// <summary>Attaches a component of that type, or nothing when the game has no such type.</summary>
    public static Component? Attach(SceneObject o, string typeName)
    {
        ComponentTypes.Register(typeof(PartCalls).Assembly);
        return ComponentTypes.Find(typeName) is { } type ? o.AddComponent(type) : null;
    }

    /// <summary>The first component of that type on <paramref name="o"/> itself.</summary>
    public static Component? First(SceneObject o, string typeName) =>
        o.Components.FirstOrDefault(c => !c.IsDestroyed && c.GetType().Name == typeName);

    /// <summary>A public field of a component known only by name.</summary>
    public static T? Read<T>(Component c, string field) where T : class =>
        c.GetType().GetField(field)?.GetValue(c) as T;
}
