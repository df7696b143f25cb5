using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers.Events;

/// <summary>
/// Refreshes a list of configuration variables from the remote source, once when initialised and after every
/// level load. Nothing initialises it, so as shipped it never subscribes.
/// </summary>
public class RemoteConfigGetter : Component
{
    [Serialized] private ScriptableVariable[]? variables = [];

    /// <summary>Subscribes the refresh to <see cref="EventTypes.LevelLoaded"/> for the run, then refreshes once.</summary>
    public void Initialize()
    {
        var bus = HubBus.For("RemoteConfigGetter.Initialize");
        bus.Register(EventTypes.LevelLoaded, OnLevelLoaded, false);
        GetVariablesFromRemote();
    }

    internal ScriptableVariable[]? Variables
    {
        get => variables;
        set => variables = value;
    }

    private void OnLevelLoaded(BaseArgs? args) => GetVariablesFromRemote();

    private void GetVariablesFromRemote()
    {
        if (variables is null)
            throw new InvalidOperationException($"RemoteConfigGetter on '{Name}' has no variables array; give it one (it may be empty).");
        for (var i = 0; i < variables.Length; i++)
        {
            var variable = variables[i]
                ?? throw new InvalidOperationException($"RemoteConfigGetter on '{Name}': variables[{i}] is null; remove it or set a variable asset.");
            variable.GetFromRemote();
        }
    }
}
