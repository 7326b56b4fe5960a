using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>
/// The named widget bindings of a screen template. Filled when the template is authored
/// (<see cref="AutoBind"/>: objects named "#prefix_Name"); at run time it only answers queries.
/// </summary>
public class CPrefabVar : Zanvoria.Engine.Behaviour
{
    private static readonly Dictionary<string, Func<GameObject, VarData?>> AutoBindDict = new()
    {
        ["obj"] = go => Entry(VarType.SceneObject, go),
        ["tran"] = go => Entry(VarType.Transform, go.transform),
        ["img"] = go => Entry(VarType.Image, go.GetComponent<Image>()),
        ["txt"] = go => Entry(VarType.Text, go.GetComponent<Text>()),
        ["btn"] = go => Entry(VarType.Button, go.GetComponent<Button>()),
        ["input"] = go => Entry(VarType.TextInput, go.GetComponent<InputField>()),
        ["toggle"] = go => Entry(VarType.Toggle, go.GetComponent<Toggle>()),
        ["slider"] = go => Entry(VarType.Slider, go.GetComponent<Slider>()),
        ["multiProgre"] = go => Entry(VarType.CMultiProgressBar, go.GetComponent<CMultiProgressBar>()),
        ["tmpText"] = go => Entry(VarType.MeshText, go.GetComponent<RichTextLabel>()),
    };

    public List<VarData> varData = new();

#pragma warning disable CS0414 // selection state of the authoring tools; stored, never read at run time
    [SerializeField]
    private int m_selectedIndex = -1;
#pragma warning restore CS0414

    private readonly Dictionary<VarType, string> varKeys = new();

    /// <summary>The value-field names, text before image.</summary>
    public List<string> varTypes
    {
        get
        {
            TryInit();
            return new List<string>(varKeys.Values);
        }
    }

    /// <summary>A new array of the bound entries, in list order.</summary>
    public VarData[] GetVarArray() => varData.ToArray();

    /// <summary>The value-field name for the kind, or null for a number outside the enumeration.</summary>
    public string? GetVarNameByType(VarType varType)
    {
        TryInit();
        return varKeys.TryGetValue(varType, out string? key) ? key : null;
    }

    /// <summary>
    /// The value of the first entry named <paramref name="varName"/>, read from the field of the
    /// requested kind (not the entry's own), when it is a <typeparamref name="T"/>; otherwise null.
    /// </summary>
    public T? GetVar<T>(string varName, VarType varType) where T : class
    {
        if ((byte)varType > (byte)VarType.MeshText)
        {
            return null;
        }
        foreach (VarData entry in varData)
        {
            if (entry.name == varName)
            {
                return entry.GetValue(varType) as T;
            }
        }
        return null;
    }

    /// <summary>Binds every "#prefix_Name" object of the tree, depth first, from this component's object.</summary>
    public void AutoBind() => DeepSearch(transform);

    private void TryInit()
    {
        if (varKeys.Count > 0)
        {
            return;
        }
        varKeys.Add(VarType.SceneObject, "objValue");
        varKeys.Add(VarType.Transform, "tranValue");
        varKeys.Add(VarType.Text, "txtValue");
        varKeys.Add(VarType.Image, "imgValue");
        varKeys.Add(VarType.Button, "btnValue");
        varKeys.Add(VarType.TextInput, "inputValue");
        varKeys.Add(VarType.Toggle, "toggleValue");
        varKeys.Add(VarType.Slider, "sliderValue");
        varKeys.Add(VarType.CMultiProgressBar, "multiProgreValue");
        varKeys.Add(VarType.MeshText, "tmpTextValue");
    }

    private void DeepSearch(Transform tran)
    {
        string objName = tran.gameObject.name;
        if (objName.StartsWith('#'))
        {
            string boundName = objName.Substring(1);
            string prefix = boundName.Split('_')[0];
            if (AutoBindDict.TryGetValue(prefix, out var create) && create(tran.gameObject) is VarData created)
            {
                created.name = boundName;
                Bind(created);
            }
        }
        for (int i = 0; i < tran.childCount; i++)
        {
            DeepSearch(tran.GetChild(i));
        }
    }

    private void Bind(VarData created)
    {
        foreach (VarData existing in varData)
        {
            if (existing.name != created.name)
            {
                continue;
            }
            if (!ReferenceEquals(existing.GetValue(), created.GetValue()))
            {
                existing.Set(created);
                Log.Info("Auto bind replace var! name: " + created.name);
            }
            return;
        }
        varData.Add(created);
    }

    private static VarData? Entry(VarType kind, EngineObject? value)
    {
        if (value == null)
        {
            return null;
        }
        var entry = new VarData { type = kind, lastType = kind };
        entry.SetValue(kind, value);
        return entry;
    }
}
