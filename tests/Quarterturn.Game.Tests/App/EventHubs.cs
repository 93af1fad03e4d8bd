using System.Reflection;
using Quarterturn.Game.App;
using Quarterturn.Game.Services;

namespace Quarterturn.Game.Tests.App;

/// <summary>
/// Empties every event of both hubs. The hubs outlive scenes by design, and controllers subscribe for the
/// whole run, so each test starts (and ends) with no handler left over from another test.
/// </summary>
public static class EventHubs
{
    public static void ClearAll()
    {
        Clear(typeof(EventManager));
        Clear(typeof(ThirdPartyEventManager));
    }

    private static void Clear(Type hub)
    {
        foreach (var field in hub.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsInitOnly && !field.IsLiteral)
            {
                field.SetValue(null, null);
            }
        }
    }
}
