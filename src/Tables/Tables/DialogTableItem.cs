/// <summary>A dialogue line: its story and page, the speaking role, where it is shown and the text.</summary>
public class DialogTableItem
{
    public int id;
    public int storyid;
    public int pageid;
    public int roleid;
    public int posid;
    public string? txtContent;
}
