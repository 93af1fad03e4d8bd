/*
 * Tells whether a behaviour type overrides Behaviour's parameterless Update, by a reflection walk
 * up its base types whose answer, yes or no, is cached.
 */
using System.Reflection;

namespace Quarterturn.Engine.Scenes;

/// <summary>Which kinds of behaviour have an <c>Update</c> of their own; found once per kind.</summary>
internal static class UpdateKinds
{
    private static readonly Dictionary<Type, bool> Known = new();

    public static bool HasUpdate(Type type)
    {
        if (!Known.TryGetValue(type, out var has))
        {
            has = Find(type);
            Known[type] = has;
        }
        return has;
    }

    private static bool Find(Type type)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Stops short of Behaviour, whose own Update would otherwise pass the test below for each
        // type derived from it.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod("Update", Declared, null, Type.EmptyTypes, null);
            // An Update declared with new is its own base definition, so it does not count and the
            // walk goes on.
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }
        return false;
    }
}
