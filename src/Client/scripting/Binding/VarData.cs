/*
 * Keeps one widget reference in a typed field, with a kind telling which field to read. CPrefabVar
 * creates entries through SetValue, finds them by name, and overwrites one through Set when a
 * rebind meets a different object under the same name. GetValue and SetValue must pair each kind
 * with the same field, so a new kind needs a case in both.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>One named widget binding of a screen template; only the field selected by <see cref="type"/> is meaningful.</summary>
[Serializable]
public class VarData
{
    public string name = string.Empty;
    public VarType type;
    public VarType lastType;
    public GameObject? objValue;
    public Transform? tranValue;
    public Image? imgValue;
    public Text? txtValue;
    public Button? btnValue;
    public InputField? inputValue;
    public Toggle? toggleValue;
    public Slider? sliderValue;
    public CMultiProgressBar? multiProgreValue;
    public RichTextLabel? tmpTextValue;

    /// <summary>The value field selected by <see cref="type"/>, or null for a type outside the enumeration.</summary>
    public EngineObject? GetValue() => GetValue(type);

    /// <summary>
    /// Reads by the kind asked for, whatever the entry's own: if only btnValue was filled, asking
    /// for Image gives null.
    /// </summary>
    internal EngineObject? GetValue(VarType kind) => kind switch
    {
        VarType.SceneObject => objValue,
        VarType.Transform => tranValue,
        VarType.Image => imgValue,
        VarType.Text => txtValue,
        VarType.Button => btnValue,
        VarType.TextInput => inputValue,
        VarType.Toggle => toggleValue,
        VarType.Slider => sliderValue,
        VarType.CMultiProgressBar => multiProgreValue,
        VarType.MeshText => tmpTextValue,
        _ => null,
    };

    /// <summary>Replaces this entry's name, kind and value with those of <paramref name="newData"/>.</summary>
    public void Set(VarData newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        // Has to run while type still holds the old kind: going from Text to Image, this empties
        // txtValue, which would otherwise keep its reference.
        SetValue(type, null);
        name = newData.name;
        lastType = newData.type;
        type = newData.type;
        SetValue(type, newData.GetValue(type));
    }

    /// <summary>
    /// A value that is not of the field's class is stored as null by the cast; a kind outside the
    /// enumeration changes nothing.
    /// </summary>
    internal void SetValue(VarType kind, EngineObject? value)
    {
        switch (kind)
        {
            case VarType.SceneObject: objValue = value as GameObject; break;
            case VarType.Transform: tranValue = value as Transform; break;
            case VarType.Image: imgValue = value as Image; break;
            case VarType.Text: txtValue = value as Text; break;
            case VarType.Button: btnValue = value as Button; break;
            case VarType.TextInput: inputValue = value as InputField; break;
            case VarType.Toggle: toggleValue = value as Toggle; break;
            case VarType.Slider: sliderValue = value as Slider; break;
            case VarType.CMultiProgressBar: multiProgreValue = value as CMultiProgressBar; break;
            case VarType.MeshText: tmpTextValue = value as RichTextLabel; break;
        }
    }
}
