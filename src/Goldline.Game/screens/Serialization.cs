namespace Goldline.Game.Screens;

/// <summary>Lets a list be stored as a JSON object: <c>{"target":[…]}</c>.</summary>
[Serializable]
public class Serialization<T>
{
    public List<T> target;

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}
