/*
 * Turns serialized descriptor sets into the plans that encoding works from. Load merges the new
 * files with those already held, sorts them so that imports come first, rebuilds all descriptors
 * and only then replaces the registry's state. FindMessage and FindEnum create plans on first
 * request and cache them until the next successful Load. Lookups therefore also write to the
 * caches and are not purely reads.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The message and enum types of every descriptor set loaded so far. A later set may import files of
/// an earlier one, and a file loaded again under the same name replaces the old one. Imports of
/// protobuf's own well-known files (timestamp.proto and the others) are served from the protobuf
/// library when a set leaves them out. A load that fails leaves the registry as it was.
/// </summary>
public sealed class PbRegistry
{
    /// <summary>
    /// Keyed by file name, the same text an import statement uses, so Visit can look up a missing
    /// dependency directly.
    /// </summary>
    private static readonly Dictionary<string, FileDescriptor> WellKnownFiles = new FileDescriptor[]
    {
        AnyReflection.Descriptor, ApiReflection.Descriptor, DurationReflection.Descriptor, EmptyReflection.Descriptor,
        FieldMaskReflection.Descriptor, SourceContextReflection.Descriptor, StructReflection.Descriptor,
        TimestampReflection.Descriptor, TypeReflection.Descriptor, WrappersReflection.Descriptor,
        FileDescriptor.DescriptorProtoFileDescriptor,
    }.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// The raw files are kept, not just their descriptors, because every Load rebuilds the whole
    /// collection from them.
    /// </summary>
    private readonly Dictionary<string, FileDescriptorProto> _files = new(StringComparer.Ordinal);
    private Dictionary<string, MessageDescriptor> _messages = new(StringComparer.Ordinal);
    private Dictionary<string, EnumDescriptor> _enums = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled on demand by PlanFor. A plan belongs to the descriptors it was made from, so it must
    /// not outlive them here.
    /// </summary>
    private readonly Dictionary<string, PbMessagePlan> _messagePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PbEnumPlan> _enumPlans = new(StringComparer.Ordinal);

    /// <summary>Registers the files of a serialized FileDescriptorSet (what protoc writes with --descriptor_set_out).</summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbException($"bad descriptor set: {e.Message}");
        }

        // Work goes on in a copy, which also receives any well-known files that get pulled in. An
        // exception below leaves _files untouched.
        var files = new Dictionary<string, FileDescriptorProto>(_files, StringComparer.Ordinal);
        foreach (var file in set.File)
        {
            if (string.IsNullOrEmpty(file.Name))
                throw new PbException("bad descriptor set: a file has no name");
            // The last file with a given name wins, whether the earlier one came from this set or
            // from a previous Load.
            files[file.Name] = file;
        }

        IReadOnlyList<FileDescriptor> built;
        // A PbException thrown while ordering the files is not among the types caught below, so
        // its message reaches the caller without a second prefix.
        try
        {
            // The builder needs each file after the files it imports. Old files are rebuilt too,
            // so that types in unchanged files link to the replaced versions of their imports.
            built = FileDescriptor.BuildFromByteStrings(InDependencyOrder(files).Select(f => f.ToByteString()));
        }
        catch (Exception e) when (e is DescriptorValidationException or ArgumentException or InvalidOperationException or InvalidProtocolBufferException)
        {
            throw new PbException($"bad descriptor set: {e.Message}");
        }

        var messages = new Dictionary<string, MessageDescriptor>(StringComparer.Ordinal);
        var enums = new Dictionary<string, EnumDescriptor>(StringComparer.Ordinal);
        foreach (var file in built)
        {
            foreach (var e in file.EnumTypes)
                enums[e.FullName] = e;
            foreach (var m in file.MessageTypes)
                Index(m, messages, enums);
        }

        // The new state is complete by now, so the swap starts only here. Cached plans are dropped
        // because they describe the old descriptors; a plan a caller still holds keeps its old
        // layout.
        _files.Clear();
        foreach (var (name, file) in files)
            _files[name] = file;
        _messages = messages;
        _enums = enums;
        _messagePlans.Clear();
        _enumPlans.Clear();
    }

    /// <summary>The message type named <paramref name="typeName"/> (a leading dot is allowed), or null.</summary>
    public PbMessagePlan? FindMessage(string typeName)
    {
        // Indexed names have no leading dot, so ".pkg.Msg" is looked up as "pkg.Msg".
        string name = typeName.StartsWith('.') ? typeName[1..] : typeName;
        if (_messagePlans.TryGetValue(name, out var plan))
            return plan;
        return _messages.TryGetValue(name, out var descriptor) ? PlanFor(descriptor) : null;
    }

    /// <summary>The enum type named <paramref name="typeName"/> (a leading dot is allowed), or null.</summary>
    public PbEnumPlan? FindEnum(string typeName)
    {
        string name = typeName.StartsWith('.') ? typeName[1..] : typeName;
        return _enums.TryGetValue(name, out var descriptor) ? EnumPlanFor(descriptor) : null;
    }

    /// <summary>
    /// Recurses through nested types, so a message or enum declared inside another message can be
    /// found by its full name.
    /// </summary>
    private static void Index(MessageDescriptor message, Dictionary<string, MessageDescriptor> messages, Dictionary<string, EnumDescriptor> enums)
    {
        messages[message.FullName] = message;
        foreach (var e in message.EnumTypes)
            enums[e.FullName] = e;
        foreach (var nested in message.NestedTypes)
            Index(nested, messages, enums);
    }

    /// <summary>
    /// Depth-first search that adds a file after its imports. If a.proto imports b.proto, visiting
    /// a first visits and adds b, then adds a; the later visit to b finds it done and returns.
    /// Well-known files that are needed are added to the given dictionary.
    /// </summary>
    private static List<FileDescriptorProto> InDependencyOrder(Dictionary<string, FileDescriptorProto> files)
    {
        var ordered = new List<FileDescriptorProto>(files.Count);
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: being visited, true: done
        // The names are copied to a list because Visit can add entries to the dictionary. Sorting
        // makes the result independent of insertion order.
        foreach (var name in files.Keys.Order(StringComparer.Ordinal).ToList())
            Visit(name, null);
        return ordered;

        void Visit(string name, string? importer)
        {
            if (state.TryGetValue(name, out bool done))
            {
                if (!done)
                    throw new PbException($"bad descriptor set: files import each other in a cycle through '{name}'");
                return;
            }
            // A file from the sets takes precedence over the library's copy. Names from the outer
            // loop are always found here, so the error below has an importer to name.
            if (!files.TryGetValue(name, out var file))
            {
                if (!WellKnownFiles.TryGetValue(name, out var wellKnown))
                    throw new PbException($"bad descriptor set: '{importer}' imports '{name}', which is neither in the set nor loaded before");
                files[name] = file = wellKnown.ToProto();
            }
            // Marked before its imports are visited; meeting a file that is still false means the
            // imports lead back to it.
            state[name] = false;
            foreach (var dependency in file.Dependency)
                Visit(dependency, name);
            state[name] = true;
            ordered.Add(file);
        }
    }

    private PbMessagePlan PlanFor(MessageDescriptor descriptor)
    {
        if (_messagePlans.TryGetValue(descriptor.FullName, out var plan))
            return plan;
        plan = new PbMessagePlan(descriptor);
        // Cached before its fields are linked, so that recursive types find themselves.
        _messagePlans[descriptor.FullName] = plan;
        // The plan's constructor uses this same number order, so index i means the same field in
        // both lists.
        var fields = descriptor.Fields.InFieldNumberOrder();
        for (int i = 0; i < fields.Count; i++)
        {
            var field = plan.Fields[i];
            if (fields[i].FieldType is FieldType.Message or FieldType.Group)
                field.Message = PlanFor(fields[i].MessageType);
            else if (fields[i].FieldType == FieldType.Enum)
                field.Enum = EnumPlanFor(fields[i].EnumType);
        }
        return plan;
    }

    /// <summary>
    /// Fields and FindEnum share one plan per enum through this cache.
    /// </summary>
    private PbEnumPlan EnumPlanFor(EnumDescriptor descriptor)
    {
        if (!_enumPlans.TryGetValue(descriptor.FullName, out var plan))
            _enumPlans[descriptor.FullName] = plan = new PbEnumPlan(descriptor);
        return plan;
    }
}
