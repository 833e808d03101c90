namespace Goldline.Game.UI;

/// <summary>A sample record for the scroll list: a name and a level.</summary>
public class Person
{
    public string name;
    public int level;

    public Person(string name, int level)
    {
        this.name = name;
        this.level = level;
    }
}
