using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quarterturn.Engine.Scenes;

/// <summary>Which kinds of behaviour have an <c>Update</c> of their own; found once per kind.</summary>
internal static class UpdateKinds
{
    // Update is protected, and an override keeps it protected: the non-public methods are all that is looked at.
    internal const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, bool> Known = new();

    public static bool HasUpdate([DynamicallyAccessedMembers(Looked)] Type type)
    {
        if (!Known.TryGetValue(type, out var has))
        {
            has = Find(type);
            Known[type] = has;
        }
        return has;
    }

    // The most derived Update of the kind, found through the kind itself, so an override in a base class
    // counts. Behaviour carries the same annotation, so a trimmed build keeps every kind's Update for this look.
    private static bool Find([DynamicallyAccessedMembers(Looked)] Type type)
    {
        var method = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return method is { IsVirtual: true }
            && method.DeclaringType != typeof(Behaviour)
            && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
