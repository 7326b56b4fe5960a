using System.Runtime.CompilerServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// Native objects as userdata. A userdata holds a slot of the object table, which keeps the object
/// alive until the userdata's __gc. The same object pushed again gives the same userdata (a
/// weak-valued cache in the registry), so scripts can compare and use it as a table key.
/// A value (a vector, a colour) pushed as a member's result gets a fresh userdata each time; its box comes back
/// for the next value of its type once the userdata is collected, unless native code was handed the box itself.
/// </summary>
public sealed unsafe partial class LuaState
{
    private const long ObjectMagic = 0x5A414E564F524941;
    private static readonly nuint ObjectSize = (nuint)Unsafe.SizeOf<ObjectBox>();

    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> metatableOf = new();
    private readonly Stack<int> freeSlots = new();
    private object?[] objects = new object?[256];
    // Per slot: whether the slot's value is a box that may be reused once the userdata is collected.
    private bool[] reusableBox = new bool[256];
    private readonly Dictionary<Type, Stack<object>> freeBoxes = new();
    private int nextSlot = 1;
    private int cacheRef;
    private int opaqueMetaRef;
    private int gcRef;
    private int toStringRef;
    private int eqRef;

    private struct ObjectBox
    {
        public long Magic;
        public int Slot;
        public int Unused;
    }

    private unsafe void InitObjects()
    {
        IntPtr l = MainThread;
        Api.newtable(l);
        Api.newtable(l);
        Api.pushstring(l, "v");
        Api.setfield(l, -2, "__mode");
        Api.setmetatable(l, -2);
        cacheRef = Api.@ref(l, LuaApi.RegistryIndex);

        PushEntry(l, &LuaEntries.Collect, SelfHandle);
        gcRef = Api.@ref(l, LuaApi.RegistryIndex);
        PushEntry(l, &LuaEntries.ObjectToString, SelfHandle);
        toStringRef = Api.@ref(l, LuaApi.RegistryIndex);
        PushEntry(l, &LuaEntries.ObjectEquals, SelfHandle);
        eqRef = Api.@ref(l, LuaApi.RegistryIndex);

        Api.newtable(l);
        SetObjectMetamethods(l);
        PushEntry(l, &LuaEntries.CollectionIndex, SelfHandle);
        Api.setfield(l, -2, "__index");
        PushEntry(l, &LuaEntries.CollectionNewIndex, SelfHandle);
        Api.setfield(l, -2, "__newindex");
        PushEntry(l, &LuaEntries.CollectionLength, SelfHandle);
        Api.setfield(l, -2, "__len");
        PushEntry(l, &LuaEntries.CallDelegate, SelfHandle);
        Api.setfield(l, -2, "__call");
        Api.pushstring(l, "native object");
        Api.setfield(l, -2, "__name");
        opaqueMetaRef = Api.@ref(l, LuaApi.RegistryIndex);
    }

    /// <summary>Sets __gc, __tostring and __eq on the table on top; all classes share them, as 5.1's __eq needs.</summary>
    internal void SetObjectMetamethods(IntPtr l)
    {
        Api.rawgeti(l, LuaApi.RegistryIndex, gcRef);
        Api.setfield(l, -2, "__gc");
        Api.rawgeti(l, LuaApi.RegistryIndex, toStringRef);
        Api.setfield(l, -2, "__tostring");
        Api.rawgeti(l, LuaApi.RegistryIndex, eqRef);
        Api.setfield(l, -2, "__eq");
    }

    /// <summary>How many collected boxes of one value type are kept for reuse.</summary>
    internal const int FreeBoxesPerType = 1024;

    private void ReleaseObjects()
    {
        Array.Clear(objects);
        Array.Clear(reusableBox);
        freeBoxes.Clear();
        slotOf.Clear();
        freeSlots.Clear();
    }

    /// <summary>Pushes a native object as its userdata, nil for null.</summary>
    internal unsafe void PushObject(IntPtr l, object? value)
    {
        if (value == null)
        {
            Api.pushnil(l);
            return;
        }
        bool cached = !value.GetType().IsValueType;
        if (cached && slotOf.TryGetValue(value, out int known))
        {
            Api.rawgeti(l, LuaApi.RegistryIndex, cacheRef);
            Api.rawgeti(l, -1, known);
            if (Api.type(l, -1) == LuaApi.TUserdata)
            {
                Api.remove(l, -2);
                return;
            }
            // Collected but not yet finalized: a new userdata gets a slot of its own.
            Api.pop(l, 2);
        }
        int slot = AllocateSlot(value);
        var box = (ObjectBox*)Api.newuserdata(l, ObjectSize);
        box->Magic = ObjectMagic;
        box->Slot = slot;
        box->Unused = 0;
        Api.rawgeti(l, LuaApi.RegistryIndex, MetatableFor(value.GetType()));
        Api.setmetatable(l, -2);
        if (cached)
        {
            slotOf[value] = slot;
            Api.rawgeti(l, LuaApi.RegistryIndex, cacheRef);
            Api.pushvalue(l, -2);
            Api.rawseti(l, -2, slot);
            Api.pop(l, 1);
        }
    }

    /// <summary>Pushes a value as a userdata of its own, in a box of an earlier, collected value when there is one.</summary>
    internal unsafe void PushValue<T>(IntPtr l, T value)
        where T : struct
    {
        object box;
        if (freeBoxes.TryGetValue(typeof(T), out Stack<object>? free) && free.Count > 0)
        {
            box = free.Pop();
            Unsafe.Unbox<T>(box) = value;
        }
        else
        {
            box = value;
        }
        int slot = AllocateSlot(box);
        reusableBox[slot] = true;
        var userdata = (ObjectBox*)Api.newuserdata(l, ObjectSize);
        userdata->Magic = ObjectMagic;
        userdata->Slot = slot;
        userdata->Unused = 0;
        Api.rawgeti(l, LuaApi.RegistryIndex, MetatableFor(typeof(T)));
        Api.setmetatable(l, -2);
    }

    private int AllocateSlot(object value)
    {
        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
        }
        else
        {
            slot = nextSlot++;
            if (slot >= objects.Length)
            {
                Array.Resize(ref objects, objects.Length * 2);
                Array.Resize(ref reusableBox, objects.Length);
            }
        }
        objects[slot] = value;
        reusableBox[slot] = false;
        return slot;
    }

    /// <summary>
    /// The native object of the userdata at <paramref name="index"/>, when it is one of ours. The caller may keep it:
    /// a value's box is then never reused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal unsafe bool TryGetObject(IntPtr l, int index, out object? value)
    {
        if (!TryPeekObject(l, index, out value, out int slot))
        {
            return false;
        }
        reusableBox[slot] = false;
        return true;
    }

    /// <summary>The value of the userdata at <paramref name="index"/>, copied out of its box: for a parameter or target of the value's own type.</summary>
    internal T ToValue<T>(IntPtr l, int index)
        where T : struct
    {
        // A userdata that is not a T (or nil) fails as the unboxing cast of any other object does.
        TryPeekObject(l, index, out object? value, out _);
        return (T)value!;
    }

    /// <summary>Whether the userdata at <paramref name="index"/> is one of ours holding a <paramref name="type"/>; only looks.</summary>
    internal bool HoldsInstanceOf(IntPtr l, int index, Type type) =>
        TryPeekObject(l, index, out object? value, out _) && type.IsInstanceOfType(value);

    /// <summary>The object of the userdata at <paramref name="index"/> for a look that keeps no reference to it.</summary>
    internal bool TryPeekObject(IntPtr l, int index, out object? value) => TryPeekObject(l, index, out value, out _);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private unsafe bool TryPeekObject(IntPtr l, int index, out object? value, out int slot)
    {
        value = null;
        slot = 0;
        if (Api.type(l, index) != LuaApi.TUserdata || Api.objlen(l, index) != ObjectSize)
        {
            return false;
        }
        var box = (ObjectBox*)Api.touserdata(l, index);
        if (box->Magic != ObjectMagic)
        {
            return false;
        }
        slot = box->Slot;
        value = objects[slot];
        return value != null;
    }

    /// <summary>The __gc of an object userdata: frees its slot.</summary>
    internal unsafe void CollectObject(IntPtr l)
    {
        if (Api.objlen(l, 1) != ObjectSize)
        {
            return;
        }
        var box = (ObjectBox*)Api.touserdata(l, 1);
        if (box->Magic != ObjectMagic || box->Slot <= 0)
        {
            return;
        }
        int slot = box->Slot;
        box->Slot = 0;
        object? value = objects[slot];
        objects[slot] = null;
        freeSlots.Push(slot);
        if (reusableBox[slot])
        {
            reusableBox[slot] = false;
            KeepBox(value!);
            return;
        }
        if (value != null && slotOf.TryGetValue(value, out int current) && current == slot)
        {
            slotOf.Remove(value);
        }
    }

    private void KeepBox(object box)
    {
        Type type = box.GetType();
        if (!freeBoxes.TryGetValue(type, out Stack<object>? free))
        {
            free = new Stack<object>(16);
            freeBoxes[type] = free;
        }
        if (free.Count < FreeBoxesPerType)
        {
            free.Push(box);
        }
    }

    /// <summary>Number of native objects scripts currently hold.</summary>
    internal int LiveObjectCount => nextSlot - 1 - freeSlots.Count;

    /// <summary>The registry reference of the metatable for objects of <paramref name="type"/>.</summary>
    private int MetatableFor(Type type)
    {
        if (metatableOf.TryGetValue(type, out int meta))
        {
            return meta;
        }
        meta = opaqueMetaRef;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (classOf.TryGetValue(t, out LuaClass? cls))
            {
                meta = cls.MetatableRef;
                break;
            }
        }
        metatableOf[type] = meta;
        return meta;
    }
}
