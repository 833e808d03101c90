namespace Goldline.Game.Screens;

/// <summary>One day of the sign-in cycle: its calendar date ("yyyy-MM-dd") and whether it was signed.</summary>
[Serializable]
public class SignInDate
{
    public string dateVal = "";
    public bool sign;

    public SignInDate() { }

    public SignInDate(string dateVal, bool sign)
    {
        this.dateVal = dateVal;
        this.sign = sign;
    }
}
