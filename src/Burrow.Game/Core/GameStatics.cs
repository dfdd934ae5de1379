using System.Reflection;

namespace Burrow.Game.Core;

/// <summary>
/// The game's process-lifetime statics, put back to their process-start values (tests stand in a new process).
/// A class with statics of its own declares <c>internal static void ResetStatics()</c>; every such method in the game
/// is found once by reflection and called here, and the scene singletons' slots register themselves through
/// <see cref="OnReset"/>. Nothing keeps a hand-written list.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Registered = [];
    private static Action[]? _declared;

    /// <summary>Adds a reset that runs at every <see cref="ResetForNewProcess"/>.</summary>
    public static void OnReset(Action reset)
    {
        lock (Registered) Registered.Add(reset);
    }

    public static void ResetForNewProcess()
    {
        foreach (var reset in _declared ??= FindDeclaredResets()) reset();
        Action[] registered;
        lock (Registered) registered = [.. Registered];
        foreach (var reset in registered) reset();
    }

    private static Action[] FindDeclaredResets()
    {
        var found = new List<Action>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            var m = type.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && m.DeclaringType == type && m.ReturnType == typeof(void))
                found.Add(m.CreateDelegate<Action>());
        }
        return [.. found];
    }
}
