/*
 * Turns trees of game objects into JSON, storing links between objects as paths and engine assets
 * as addresses. The constructor walks the given roots and fills a path index. WriteNode then emits
 * one object and recurses into its children, passing component fields to WriteRecord and
 * WriteValue, which call each other for nested data. WriteValue looks up object and component
 * references in that index, so names and parents must not change between construction and writing,
 * or the saved paths no longer match the saved tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Serialization;

/// <summary>Writes object trees in the form <see cref="ObjectTreeReader"/> reads.</summary>
internal sealed class ObjectTreeWriter
{
    /// <summary>
    /// Keyed by object identity, so two objects with the same name stay separate entries. An object
    /// missing from here cannot be the target of a saved reference.
    /// </summary>
    private readonly Dictionary<GameObject, string> paths = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The roots share one set of seen paths, so equal root names collide, while a reference from
    /// one root's tree into another's still resolves. Pass together the roots that will be written
    /// together.
    /// </summary>
    public ObjectTreeWriter(IReadOnlyList<GameObject> roots)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameObject root in roots)
        {
            IndexPaths(root, root.name, seen);
        }
    }

    /// <summary>
    /// Tag, layer, active state and children are written only when they differ from the default, so
    /// a missing property means untagged, layer 0, active or childless.
    /// </summary>
    public void WriteNode(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        if (go.tag != GameObject.Untagged)
        {
            w.WriteString("tag", go.tag);
        }
        if (go.layer != 0)
        {
            // The "layer" property has two JSON forms: a string when the layer has a name,
            // otherwise its number.
            string layerName = LayerMask.LayerToName(go.layer);
            if (layerName.Length > 0)
            {
                w.WriteString("layer", layerName);
            }
            else
            {
                w.WriteNumber("layer", go.layer);
            }
        }
        if (!go.activeSelf)
        {
            w.WriteBoolean("active", false);
        }
        WriteTransform(w, go.transform);
        if (go.transform is RectTransform rect)
        {
            w.WriteStartObject("rect");
            WriteVector(w, "anchorMin", rect.anchorMin);
            WriteVector(w, "anchorMax", rect.anchorMax);
            WriteVector(w, "pivot", rect.pivot);
            WriteVector(w, "anchoredPosition", rect.anchoredPosition);
            WriteVector(w, "sizeDelta", rect.sizeDelta);
            w.WriteEndObject();
        }
        w.WriteStartArray("components");
        foreach (Component component in go.ComponentList)
        {
            // The transform is already written above in its own sections, and destroyed components
            // have nothing to save.
            if (component is Transform || !component.IsAlive)
            {
                continue;
            }
            w.WriteStartObject();
            w.WriteString("type", ComponentTypes.NameOf(component.GetType()));
            if (component is Behaviour { enabled: false })
            {
                w.WriteBoolean("enabled", false);
            }
            w.WritePropertyName("fields");
            WriteRecord(w, component, component.GetType(), $"{go.name} {component.GetType().Name}");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (go.transform.childCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < go.transform.childCount; i++)
            {
                WriteNode(w, go.transform.GetChild(i).gameObject);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private void WriteTransform(Utf8JsonWriter w, Transform t)
    {
        w.WriteStartObject("transform");
        if (t is RectTransform)
        {
            // The rect's anchored position carries x and y; only depth stays with the transform.
            w.WritePropertyName("position");
            JsonValues.WriteFloats(w, 0f, 0f, t.localPosition.Z);
        }
        else
        {
            WriteVector(w, "position", t.localPosition);
        }
        WriteVector(w, "rotation", t.localEulerAngles);
        WriteVector(w, "scale", t.localScale);
        w.WriteEndObject();
    }

    /// <summary>
    /// Serves components as well as nested structs and data classes. The where text is used only in
    /// warnings and grows with depth, as in "Door Hinge.targets[2]".
    /// </summary>
    private void WriteRecord(Utf8JsonWriter w, object record, Type type, string where)
    {
        w.WriteStartObject();
        foreach (FieldInfo field in SerializedFields.Of(type))
        {
            w.WritePropertyName(field.Name);
            WriteValue(w, field.GetValue(record), field.FieldType, $"{where}.{field.Name}");
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Engine objects are handled first, so they end as a reference, an address or null and are
    /// never expanded field by field. After that the runtime type picks the branch.
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, object? value, Type declared, string where)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case GameObject go:
                WriteReference(w, go, null, where);
                return;
            case Component c:
                // A destroyed component is passed with a null target, which WriteReference logs
                // and saves as null.
                WriteReference(w, c.IsAlive ? c.gameObject : null, c, where);
                return;
            case EngineObject asset:
                WriteAsset(w, asset, where);
                return;
        }
        Type type = value.GetType();
        if (JsonValues.IsScalarType(type))
        {
            JsonValues.WriteScalar(w, value);
            return;
        }
        // Without this branch a dictionary would fall through to WriteRecord, which saves fields
        // and would miss the entries.
        if (value is IDictionary dictionary && SerializedFields.IsStringDictionary(type))
        {
            Type valueType = type.GetGenericArguments()[1];
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dictionary)
            {
                w.WritePropertyName((string)entry.Key);
                WriteValue(w, entry.Value, valueType, $"{where}[\"{entry.Key}\"]");
            }
            w.WriteEndObject();
            return;
        }
        // Must come before the list branch, because an array is also an IList and would be written
        // frame by frame.
        if (value is Sprite[] frames && SpriteSheet.OfFrames(frames) is { } sheet)
        {
            // A whole sheet's frames in order are saved as the sheet, which is how they are loaded.
            WriteAsset(w, sheet, where);
            return;
        }
        if (value is IList list)
        {
            // The element type is peeled off one level per call: a declared List<int[]> passes
            // int[] down, and the next call passes int.
            Type elementType = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
            {
                WriteValue(w, list[i], elementType, $"{where}[{i}]");
            }
            w.WriteEndArray();
            return;
        }
        WriteRecord(w, value, type, where);
    }

    /// <summary>
    /// A null component means the reference is to the game object itself, so only "ref" is written.
    /// </summary>
    private void WriteReference(Utf8JsonWriter w, GameObject? target, Component? component, string where)
    {
        if (target == null || !target.IsAlive || !paths.TryGetValue(target, out string? path))
        {
            Log.Warning($"{where}: the referenced object is outside the written tree; saved as null.");
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("ref", path);
        if (component != null)
        {
            w.WriteString("component", ComponentTypes.NameOf(component.GetType()));
            // Tells apart several components of one type on the same object by counting those of
            // exactly that type ahead of the target. With components A, B, A, the second A gets
            // index 1; the first would get 0, which is left out.
            int index = 0;
            foreach (Component other in target.ComponentList)
            {
                if (other == component)
                {
                    break;
                }
                if (other.GetType() == component.GetType())
                {
                    index++;
                }
            }
            if (index > 0)
            {
                w.WriteNumber("index", index);
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Saves only where the asset is found, not its contents. The "bundle" property is left out
    /// when the address has none.
    /// </summary>
    private static void WriteAsset(Utf8JsonWriter w, EngineObject asset, string where)
    {
        if (!AssetReferences.TryGetAddress(asset, out string? bundle, out string assetName))
        {
            Log.Warning($"{where}: asset '{asset.name}' has no bundle or resource address; saved as null.");
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("asset", assetName);
        if (bundle != null)
        {
            w.WriteString("bundle", bundle);
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WritePropertyName(name);
        JsonValues.WriteFloats(w, v.X, v.Y);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        JsonValues.WriteFloats(w, v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Parents are indexed before children, and the first object to claim a path keeps it. With two
    /// children "Lamp" under "Room", the first becomes "Room/Lamp" and the second gets no entry, so
    /// references to it are saved as null. The object itself is still written by WriteNode, and the
    /// walk continues into its children.
    /// </summary>
    private void IndexPaths(GameObject go, string path, HashSet<string> seen)
    {
        if (seen.Add(path))
        {
            paths[go] = path;
        }
        else
        {
            Log.Warning($"Object path '{path}' is not unique; references to the later objects of that name are not written.");
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            GameObject child = go.transform.GetChild(i).gameObject;
            IndexPaths(child, path + "/" + child.name, seen);
        }
    }
}
