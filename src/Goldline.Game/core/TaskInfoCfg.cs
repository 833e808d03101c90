namespace Goldline.Game.Core;

/// <summary>One task definition. The task table ships empty; the player record's task checks read it.</summary>
public class TaskInfoCfg
{
    public int ID;
    public string system = "";
    public string describe = "";
    public long targetNumber;
    public int prepositionTaskID;
    public string award = "";
    public int type;
    public int open;
    public int jump;
    public int iocn;
    public int gameID;
    public int rank;
    public int frame;
    public int numberType;
    public int taskType;
    public string awardVip = "";
    public int needUnlock;
    public int vitality;
}
