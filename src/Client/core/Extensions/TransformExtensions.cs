using Zanvoria.Engine;

namespace ZanClient.Extensions;

/// <summary>Helpers on scene objects and their transforms.</summary>
public static class TransformExtensions
{
    /// <summary>The component of the descendant at the relative path ("a/b"), or null.</summary>
    public static T? GetChild<T>(this GameObject? go, string subnode) where T : class =>
        go == null || !go.IsAlive ? null : go.transform.GetChild<T>(subnode);

    /// <summary>The component of the descendant at the relative path ("a/b"), or null.</summary>
    public static T? GetChild<T>(this Transform? tran, string subnode) where T : class
    {
        if (tran == null || !tran.IsAlive)
        {
            return null;
        }
        Transform? child = tran.Find(subnode);
        return child?.GetComponent<T>();
    }

    /// <summary>Destroys every direct child, last first.</summary>
    public static void ClearChild(this Transform? tran)
    {
        if (tran == null || !tran.IsAlive)
        {
            return;
        }
        for (int i = tran.childCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(tran.GetChild(i).gameObject);
        }
    }

    /// <summary>Puts the root and every descendant, inactive ones included, on the named layer.</summary>
    public static void SetLayer(this Transform? root, string layerName)
    {
        if (root == null || !root.IsAlive)
        {
            return;
        }
        int layer = LayerMask.NameToLayer(layerName);
        var pending = new Stack<Transform>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            Transform current = pending.Pop();
            current.gameObject.layer = layer;
            for (int i = 0; i < current.childCount; i++)
            {
                pending.Push(current.GetChild(i));
            }
        }
    }

    /// <summary>Puts the object and every descendant, inactive ones included, on the named layer.</summary>
    public static void SetLayer(this GameObject? go, string layerName)
    {
        if (go != null && go.IsAlive)
        {
            go.transform.SetLayer(layerName);
        }
    }
}
