/// <summary>One extra star of a star rule: the battle measure named by the column, compared with "&lt;=" or "&gt;=" to the value.</summary>
public class StarTableItem
{
    public int id;
    public int rule;
    public string? column;
    public string? op;
    public int value;
}
