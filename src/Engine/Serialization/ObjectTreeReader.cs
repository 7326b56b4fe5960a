/*
 * Turns JSON object nodes into GameObject trees with their layers, transforms, components and
 * field values. Each public read has two phases: ReadNode descends through a node and its children
 * while TryReadValue queues in-document references, then LinkReferences looks up their targets and
 * stores them. The path index and the queue carry state from the first phase to the second.
 * Failures differ by level: a node list or node of the wrong JSON kind throws JsonException, while
 * unknown components, misfitting fields and dangling references are logged with their location and
 * reading goes on.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Serialization;

/// <summary>
/// Builds detached object trees from the JSON of a scene or template. References inside the document
/// ("ref" paths, whose first step is a root object's name) are linked once every object exists.
/// A field that does not fit is logged and skipped; the rest of the document still loads.
/// </summary>
internal sealed class ObjectTreeReader
{
    /// <summary>
    /// Starts each log message written here, so that it can be traced to its document.
    /// </summary>
    private readonly string origin;
    /// <summary>
    /// Objects by their names joined with slashes from the root, such as "Canvas/Panel/Title".
    /// Siblings of the same name share a path; the first one read holds it, so a reference cannot
    /// reach the later ones.
    /// </summary>
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// References waiting for a target: the JSON element, the declared type, the location for
    /// messages and the callback that stores the result. The elements are views into their
    /// JsonDocument, which must not be disposed before LinkReferences has run.
    /// </summary>
    private readonly List<(JsonElement Element, Type Type, string Where, Action<object?> Assign)> references = new();

    public ObjectTreeReader(string origin)
    {
        this.origin = origin;
    }

    /// <summary>Reads an array of object nodes into detached root objects, with every reference linked.</summary>
    public List<GameObject> ReadRoots(JsonElement nodes)
    {
        var roots = new List<GameObject>();
        if (nodes.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("\"objects\" must be an array of objects");
        }
        foreach (JsonElement node in nodes.EnumerateArray())
        {
            roots.Add(ReadNode(node, null, ""));
        }
        // Must follow the whole loop, so that a field in the first root can refer to an object in
        // the last.
        LinkReferences();
        return roots;
    }

    /// <summary>
    /// Reads one node as a root. With a fresh reader, references reach only this object and its
    /// descendants, by paths that begin with its own name.
    /// </summary>
    public GameObject ReadSingle(JsonElement node)
    {
        GameObject root = ReadNode(node, null, "");
        LinkReferences();
        return root;
    }

    /// <summary>
    /// Builds one object and then its subtree, depth first. An empty parentPath marks a root, whose
    /// path is just its name; below it, parent "A" and child "B" give "A/B".
    /// </summary>
    private GameObject ReadNode(JsonElement node, GameObject? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"object node under '{parentPath}' must be a JSON object");
        }
        // The fallback name enters the path too: an unnamed child of "A" is found as
        // "A/GameObject".
        string name = node.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // The mere presence of "rect" is passed to the constructor, and the cast to RectTransform
        // further down relies on it. A "rect" that is not an object still counts here, though
        // ReadRect then rejects its contents.
        bool rect = node.TryGetProperty("rect", out JsonElement rectNode);
        var go = new GameObject(name, null, rect);
        byPath.TryAdd(path, go);
        if (node.TryGetProperty("tag", out JsonElement tag) && tag.ValueKind == JsonValueKind.String)
        {
            go.tag = tag.GetString()!;
        }
        if (node.TryGetProperty("layer", out JsonElement layer))
        {
            ReadLayer(go, layer, path);
        }
        // Only a literal false has an effect; a missing or different value leaves the object as it
        // was created.
        if (node.TryGetProperty("active", out JsonElement active) && active.ValueKind is JsonValueKind.False)
        {
            go.SetActiveSelfSilently(false);
        }
        if (parent != null)
        {
            parent.transform.AppendChildRaw(go.transform);
        }
        if (node.TryGetProperty("transform", out JsonElement t))
        {
            ReadTransform(go.transform, t, path);
        }
        if (rect)
        {
            ReadRect((RectTransform)go.transform, rectNode, path);
        }
        if (node.TryGetProperty("components", out JsonElement components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement component in components.EnumerateArray())
            {
                ReadComponent(go, component, path);
            }
        }
        if (node.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                // The result can be dropped because the child attaches itself to go through the
                // parent argument.
                ReadNode(child, go, path);
            }
        }
        return go;
    }

    /// <summary>
    /// A whole number is the index itself and a string is looked up by name; whatever else, such as
    /// 1.5, becomes -1. One range check then covers all cases, and a rejected layer leaves the
    /// object's layer unchanged.
    /// </summary>
    private void ReadLayer(GameObject go, JsonElement layer, string path)
    {
        int index = layer.ValueKind switch
        {
            JsonValueKind.Number when layer.TryGetInt32(out int i) => i,
            JsonValueKind.String => LayerMask.NameToLayer(layer.GetString()),
            _ => -1,
        };
        if (index is < 0 or >= LayerMask.LayerCount)
        {
            Error(path, $"unknown layer {layer.GetRawText()}");
            return;
        }
        go.layer = index;
    }

    private void ReadTransform(Transform transform, JsonElement t, string path)
    {
        if (t.TryGetProperty("position", out JsonElement p) && JsonValues.TryVector3(p, out Vector3 position))
        {
            transform.localPosition = position;
        }
        if (t.TryGetProperty("rotation", out JsonElement r) && JsonValues.TryRotation(r, out Quaternion rotation))
        {
            transform.localRotation = rotation;
        }
        if (t.TryGetProperty("scale", out JsonElement s) && JsonValues.TryVector3(s, out Vector3 scale))
        {
            transform.localScale = scale;
        }
        if (t.ValueKind != JsonValueKind.Object)
        {
            Error(path, "\"transform\" must be an object");
        }
    }

    /// <summary>
    /// Sets whichever properties are present and readable as two numbers, and leaves the others as
    /// they are. The setters run in the order written here, whatever the order in the JSON.
    /// </summary>
    private void ReadRect(RectTransform rect, JsonElement r, string path)
    {
        if (r.ValueKind != JsonValueKind.Object)
        {
            Error(path, "\"rect\" must be an object");
            return;
        }
        if (r.TryGetProperty("anchorMin", out JsonElement v) && JsonValues.TryVector2(v, out Vector2 anchorMin))
        {
            rect.anchorMin = anchorMin;
        }
        if (r.TryGetProperty("anchorMax", out v) && JsonValues.TryVector2(v, out Vector2 anchorMax))
        {
            rect.anchorMax = anchorMax;
        }
        if (r.TryGetProperty("pivot", out v) && JsonValues.TryVector2(v, out Vector2 pivot))
        {
            rect.pivot = pivot;
        }
        if (r.TryGetProperty("anchoredPosition", out v) && JsonValues.TryVector2(v, out Vector2 anchored))
        {
            rect.anchoredPosition = anchored;
        }
        if (r.TryGetProperty("sizeDelta", out v) && JsonValues.TryVector2(v, out Vector2 size))
        {
            rect.sizeDelta = size;
        }
    }

    /// <summary>
    /// Adds one component, then applies its enabled state, then its fields. A missing or unknown
    /// type is logged and costs only this component; the object and its other components remain.
    /// </summary>
    private void ReadComponent(GameObject go, JsonElement node, string path)
    {
        string? typeName = node.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (typeName == null)
        {
            Error(path, "a component has no \"type\"");
            return;
        }
        Type? type = ComponentTypes.Resolve(typeName);
        if (type == null)
        {
            Error(path, $"component type '{typeName}' is unknown or ambiguous");
            return;
        }
        Component component;
        // Only these two exception types count as a component that cannot be created; others
        // propagate and end the read.
        try
        {
            component = go.AddComponentDormant(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Error(path, $"component '{typeName}' cannot be created: {e.Message}");
            return;
        }
        // "True or False" is one pattern, so a non-boolean "enabled" is ignored and GetBoolean is
        // reached only with a boolean.
        if (component is Behaviour behaviour && node.TryGetProperty("enabled", out JsonElement enabled)
            && enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            behaviour.SetEnabledSilently(enabled.GetBoolean());
        }
        if (node.TryGetProperty("fields", out JsonElement fields))
        {
            ReadFields(component, type, fields, $"{path} {typeName}");
        }
    }

    /// <summary>
    /// Serves components and nested records alike. A field the JSON does not mention keeps the
    /// value its object was constructed with.
    /// </summary>
    private void ReadFields(object target, Type type, JsonElement fields, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(where, "\"fields\" must be an object");
            return;
        }
        FieldInfo[] known = SerializedFields.Of(type);
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            FieldInfo? field = Array.Find(known, f => f.Name == property.Name);
            if (field == null)
            {
                Log.Warning($"{origin}: {where}: field '{property.Name}' is not a saved field of {type.Name}; ignored.");
                continue;
            }
            // For a field "range" of a "Light" on the object "Lamp", messages read "Lamp
            // Light.range"; nested fields and indices extend this further.
            string fieldWhere = $"{where}.{field.Name}";
            // True means store now. False means that the problem has been logged or that a
            // reference was queued with the lambda; the field keeps its present value, in the
            // second case until linking.
            if (TryReadValue(property.Value, field.FieldType, fieldWhere, v => field.SetValue(target, v), out object? value))
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>Reads a value of the declared type; in-document references are set later through <paramref name="assignLater"/>.</summary>
    private bool TryReadValue(JsonElement e, Type type, string where, Action<object?> assignLater, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
        {
            // For a reference type null is a proper value: the result is true, and the caller
            // overwrites the field with null.
            return !type.IsValueType || Fail(where, "null for a value type");
        }
        // Tested ahead of EngineObject, so that these types are taken as in-document references
        // and not sent to the asset lookup.
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out _))
            {
                return Fail(where, "an object reference must be {\"ref\": path}");
            }
            references.Add((e, type, where, assignLater));
            // Not a failure: false only keeps the caller from storing something now.
            return false;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadAsset(e, type, where, out value);
        }
        if (JsonValues.TryScalar(e, type, out value))
        {
            return true;
        }
        // Lets a Sprite[] field name a whole sheet with one object; a JSON array passes this by
        // and is read item by item below.
        if (type == typeof(Sprite[]) && e.ValueKind == JsonValueKind.Object)
        {
            return ReadSheetFrames(e, where, out value);
        }
        if (SerializedFields.IsStringDictionary(type) && e.ValueKind == JsonValueKind.Object)
        {
            value = ReadDictionary(e, type, where);
            return true;
        }
        if (type.IsArray && e.ValueKind == JsonValueKind.Array)
        {
            Type elementType = type.GetElementType()!;
            // Sized from the JSON, so a failed item leaves its slot at the default and the others
            // keep their positions: [1, "x", 3] for an int[] gives 1, 0, 3.
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // A fresh variable for each item, because the lambda may run only at linking; had
                // it captured i, it would see the final count.
                int index = i++;
                if (TryReadValue(item, elementType, $"{where}[{index}]", v => array.SetValue(v, index), out object? element))
                {
                    array.SetValue(element, index);
                }
            }
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && e.ValueKind == JsonValueKind.Array)
        {
            Type elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                int index = i++;
                // The slot is added before the item is read, so a failed or waiting item still
                // holds its position and list[index] exists when the callback runs.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                if (TryReadValue(item, elementType, $"{where}[{index}]", v => list[index] = v, out object? element))
                {
                    list[index] = element;
                }
            }
            value = list;
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object && !type.IsPrimitive && !type.IsEnum && type != typeof(string)
            && SerializedFields.IsSerializableType(type))
        {
            // A private parameterless constructor will do. The record is returned even when some
            // of its fields were rejected, since ReadFields logs those and continues.
            object record = Activator.CreateInstance(type, nonPublic: true)!;
            ReadFields(record, type, e, where);
            value = record;
            return true;
        }
        return Fail(where, $"{e.GetRawText()} is not a {type.Name}");
    }

    private IDictionary ReadDictionary(JsonElement e, Type type, string where)
    {
        Type valueType = type.GetGenericArguments()[1];
        IDictionary dictionary = SerializedFields.NewStringDictionary(type, null, 0);
        foreach (JsonProperty entry in e.EnumerateObject())
        {
            string key = entry.Name;
            // Enumeration yields repeated names separately: {"a": 1, "a": 2} logs an error and
            // ends with 2.
            if (dictionary.Contains(key))
            {
                Error(where, $"key \"{key}\" appears twice; the later one is kept");
            }
            // The entry is there (null or default) even while an in-document reference waits to be linked.
            dictionary[key] = valueType.IsValueType ? Activator.CreateInstance(valueType) : null;
            if (TryReadValue(entry.Value, valueType, $"{where}[\"{key}\"]", v => dictionary[key] = v, out object? item))
            {
                dictionary[key] = item;
            }
        }
        return dictionary;
    }

    /// <summary>A sprite-sheet reference where a <c>Sprite[]</c> is wanted: the sheet's frames, in order, in an array of the field's own.</summary>
    private bool ReadSheetFrames(JsonElement e, string where, out object? value)
    {
        value = null;
        // A sheet that is not found still returns true with null, so the array field is set to
        // null; false means a misfit that has been logged.
        if (!ReadAsset(e, typeof(SpriteSheet), where, out object? sheet))
        {
            return false;
        }
        value = sheet is SpriteSheet found ? (Sprite[])found.frames.Clone() : null;
        return true;
    }

    /// <summary>
    /// Has three outcomes: a malformed reference or an asset of the wrong type gives an error and
    /// false; an asset that is not found gives a warning and true with null, which clears the
    /// field; otherwise the asset is returned.
    /// </summary>
    private bool ReadAsset(JsonElement e, Type type, string where, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out JsonElement nameElement)
            || nameElement.ValueKind != JsonValueKind.String)
        {
            return Fail(where, "an asset reference must be {\"asset\": name, \"bundle\": name}");
        }
        string? bundle = e.TryGetProperty("bundle", out JsonElement b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
        string assetName = nameElement.GetString()!;
        EngineObject? asset = AssetReferences.Resolve(bundle, assetName, type);
        if (asset == null)
        {
            Log.Warning($"{origin}: {where}: asset '{assetName}'{(bundle == null ? "" : $" of bundle '{bundle}'")} not found.");
            return true;
        }
        if (!type.IsInstanceOfType(asset))
        {
            return Fail(where, $"asset '{assetName}' is a {asset.GetType().Name}, not a {type.Name}");
        }
        value = asset;
        return true;
    }

    /// <summary>
    /// A reference that cannot be resolved is logged and skipped, so its field or slot keeps what
    /// it held before linking.
    /// </summary>
    private void LinkReferences()
    {
        foreach ((JsonElement e, Type type, string where, Action<object?> assign) in references)
        {
            string path = e.GetProperty("ref").GetString() ?? "";
            if (!byPath.TryGetValue(path, out GameObject? target))
            {
                Error(where, $"reference '{path}' names no object of this document");
                continue;
            }
            // A GameObject field takes the object itself; "component" and "index" are read only
            // for component fields.
            if (typeof(GameObject).IsAssignableFrom(type))
            {
                assign(target);
                continue;
            }
            Type wanted = type;
            if (e.TryGetProperty("component", out JsonElement c) && c.ValueKind == JsonValueKind.String)
            {
                Type? named = ComponentTypes.Resolve(c.GetString()!);
                // The named type may narrow the declared type but not leave it: a Behaviour field
                // can name a subclass of Behaviour, not an unrelated component.
                if (named == null || !type.IsAssignableFrom(named))
                {
                    Error(where, $"component '{c.GetString()}' is unknown or not a {type.Name}");
                    continue;
                }
                wanted = named;
            }
            // Counts from zero among the components of the wanted type; without an "index" the
            // first is taken.
            int index = e.TryGetProperty("index", out JsonElement i) && i.TryGetInt32(out int n) ? n : 0;
            Component? found = NthComponent(target, wanted, index);
            if (found == null)
            {
                Error(where, $"'{path}' has no {wanted.Name} component");
                continue;
            }
            assign(found);
        }
        // Keeps a second read with this reader from assigning the same references again; the path
        // index is not cleared.
        references.Clear();
    }

    /// <summary>
    /// The index drops only on a match. With index 1 and components Light, Camera, Light, the first
    /// Light lowers it to 0, Camera is passed over and the second Light is returned. Too large or
    /// negative an index gives null.
    /// </summary>
    private static Component? NthComponent(GameObject go, Type type, int index)
    {
        foreach (Component component in go.ComponentList)
        {
            if (type.IsInstanceOfType(component) && index-- == 0)
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns false so that a caller can log and leave in one expression.
    /// </summary>
    private bool Fail(string where, string message)
    {
        Error(where, message);
        return false;
    }

    private void Error(string where, string message) => Log.Error($"{origin}: {where}: {message}");
}
