using System.Collections;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Shaders;

namespace ZanClient.Manager;

/// <summary>Every shader of the bundle "Shaders", registered by name and warmed up one per frame.</summary>
public class ShaderManager : BaseManager
{
    private readonly Dictionary<string, Shader> mShaders = new();

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Loads every shader of the bundle "Shaders", registers them, and warms them up over the next frames.</summary>
    public void LoadShaders(Action? initOK = null)
    {
        ResourceManager res = ManagementCenter.GetManager<ResourceManager>()
            ?? throw new InvalidOperationException("ShaderManager.LoadShaders needs the ResourceManager registered and initialised first.");
        res.LoadAssetAsync<Shader>("Shaders", null, objs =>
        {
            var list = new List<ShaderCollectionInfo>();
            foreach (EngineObject? obj in objs)
            {
                if (obj is not Shader shader)
                {
                    continue;
                }
                var cols = new ShaderVariantCollection();
                cols.Add(new ShaderVariant(shader, PassType.Normal));
                list.Add(new ShaderCollectionInfo(shader.name, cols));
                AddShader(shader.name, shader);
            }
            Util.StartRoutine(InitShaderInternal(list, initOK));
        });
    }

    /// <summary>Registers the shader under <paramref name="name"/>; the first registration of a name wins.</summary>
    public void AddShader(string name, Shader shader)
    {
        mShaders.TryAdd(name, shader);
    }

    /// <summary>The registered shader of that name, else the engine's built-in one, else null.</summary>
    public Shader? GetShader(string shaderName) =>
        mShaders.TryGetValue(shaderName, out Shader? shader) ? shader : Shader.Find(shaderName);

    private IEnumerator InitShaderInternal(List<ShaderCollectionInfo> shaderList, Action? initOK)
    {
        foreach (ShaderCollectionInfo info in shaderList)
        {
            if (info.varCols.isWarmedUp)
            {
                continue;
            }
            info.varCols.WarmUp();
            Log.Info("Shader WramUp:>" + info.shaderName);
            yield return null;
        }
        initOK?.Invoke();
        Log.Info("Init Shader OK!!!");
    }
}
