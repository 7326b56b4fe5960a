namespace ZanClient.Component;

/// <summary>The kind of value a named widget binding holds.</summary>
public enum VarType : byte
{
    SceneObject = 0,
    Transform = 1,
    Image = 2,
    Text = 3,
    Button = 4,
    TextInput = 5,
    Toggle = 6,
    Slider = 7,
    CMultiProgressBar = 8,
    MeshText = 9,
}
