/*
 * Copies a tree in two passes joined by a map from each source object to its copy. CopyTree first
 * builds the whole detached tree, and Clone then copies the serialized fields, by which time the
 * map can resolve a reference to any branch. Only afterwards is the copy placed under the parent
 * or in the active scene and its active state refreshed, so hooks run on components whose fields
 * are filled.
 */
namespace Zanvoria.Engine;

/// <summary>
/// Deep copy of an object tree: every object, component and serialized field. References to objects
/// and components inside the copied tree point at their copies; references outside stay as they are.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyTree(original, map);
        foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
        {
            // Transforms are left out because CopyTree has already copied their local values;
            // GameObject pairs are in the map only to resolve references.
            if (pair.Key is Component source && pair.Value is Component target && source is not Transform)
            {
                Serialization.SerializedFields.CopyInto(source, target, map);
            }
        }
        copy.name = original.name + "(Clone)";
        Scene? scene = parent != null ? parent.gameObject.scene : SceneManager.GetActiveScene();
        if (parent != null)
        {
            parent.AppendChildRaw(copy.transform);
            if (worldPositionStays)
            {
                // A world pose depends on the parent, so it is set after the link. Without it the
                // copy keeps the original's local values.
                copy.transform.rotation = original.transform.rotation;
                copy.transform.position = original.transform.position;
            }
            copy.RefreshActiveInHierarchy();
        }
        else if (scene != null)
        {
            copy.PlaceAsRoot(scene);
        }
        return copy;
    }

    /// <summary>The component of <paramref name="copy"/> at the place <paramref name="component"/> has in <paramref name="original"/>.</summary>
    public static Component MatchingComponent(GameObject original, GameObject copy, Component component)
    {
        // Pairs components by list position, so both lists must line up; a component not on the
        // original gives -1 and the indexer throws.
        int index = original.ComponentList.IndexOf(component);
        return copy.ComponentList[index];
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        // With a null scene the copy stays inactive in the hierarchy while it is being built.
        var copy = new GameObject(source.name, null, source.transform is RectTransform);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        copy.transform.CopyLocalValuesFrom(source.transform);
        if (source.transform is RectTransform rect && copy.transform is RectTransform copyRect)
        {
            copyRect.CopyRectValuesFrom(rect);
        }
        map[source.transform] = copy.transform;
        foreach (Component component in source.ComponentList)
        {
            if (component is Transform || !component.IsAlive)
            {
                continue;
            }
            Component added = copy.AddComponentDormant(component.GetType());
            if (component is Behaviour b && added is Behaviour addedBehaviour)
            {
                addedBehaviour.SetEnabledSilently(b.enabled);
            }
            map[component] = added;
        }
        for (int i = 0; i < source.transform.childCount; i++)
        {
            // Every level writes to the same map, and children are appended in source order.
            GameObject child = CopyTree(source.transform.GetChild(i).gameObject, map);
            copy.transform.AppendChildRaw(child.transform);
        }
        return copy;
    }
}
