namespace Goldline.Game.Core;

/// <summary>A small named event bus: callbacks registered under a name run, in registration order, when
/// the name is triggered.</summary>
public class EventManager : BaseManager<EventManager>
{
    public Dictionary<string, Action<object?>?> eventDic = new();

    public void AddEventListener(string _name, Action<object?> _action)
    {
        if (eventDic.TryGetValue(_name, out var existing)) eventDic[_name] = existing + _action;
        else eventDic.Add(_name, _action);
    }

    /// <summary>Removes one registration of <paramref name="_action"/> (the most recent); the name stays known.</summary>
    public void RemoveEventListener(string _name, Action<object?> _action)
    {
        if (eventDic.TryGetValue(_name, out var existing)) eventDic[_name] = existing - _action;
    }

    public void EventTrigger(string _name, object? _obj)
    {
        if (eventDic.TryGetValue(_name, out var callbacks)) callbacks?.Invoke(_obj);
    }

    public void Clear() => eventDic.Clear();
}
