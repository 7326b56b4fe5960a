/// <summary>A formation slot: side (1 left, heroes; 2 right, enemies), slot number from 0 and its place in hundredths of a unit.</summary>
public class FormationTableItem
{
    public int id;
    public int side;
    public int posid;
    public int x;
    public int y;
}
