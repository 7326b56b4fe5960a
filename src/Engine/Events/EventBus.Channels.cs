/*
 * Keeps the listeners of each event name in a channel that is bound to the delegate type of its
 * first listener. Add and Remove swap in a new slot array, while Begin checks the type and nesting
 * for a raise and hands back the channel whose slots the raise walks. A channel exists only while
 * it has listeners, so removing the last one frees the name for another signature.
 */
namespace Zanvoria.Engine.Events;

public sealed partial class EventBus
{
    // Listeners live in an array that is replaced, never changed in place, so a raise walks the array it
    // started with while listeners come and go; the Removed mark keeps a listener removed mid-raise silent.
    private sealed class Channel(Type signature)
    {
        public readonly Type Signature = signature;
        public Slot[] Slots = [];
        /// <summary>
        /// Raises of this channel now running; Begin adds one and the raise takes it off in its
        /// finally block.
        /// </summary>
        public int Depth;
    }

    /// <summary>
    /// A shared object, so a mark set here is also seen by a raise still walking an older array.
    /// </summary>
    private sealed class Slot(Delegate handler)
    {
        public readonly Delegate Handler = handler;
        public bool Removed;
    }

    private void Add(string eventName, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
        var type = listener.GetType();
        if (!channels.TryGetValue(eventName, out var channel))
        {
            channel = new Channel(type);
            channels.Add(eventName, channel);
        }
        else if (channel.Signature != type)
        {
            throw Mismatch(eventName, "cannot take a listener of", type, channel.Signature);
        }
        var slots = new Slot[channel.Slots.Length + 1];
        channel.Slots.CopyTo(slots, 0);
        slots[^1] = new Slot(listener);
        channel.Slots = slots;
    }

    private void Remove(string eventName, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (listener is null || !channels.TryGetValue(eventName, out var channel))
            return;
        if (channel.Signature != listener.GetType())
            throw Mismatch(eventName, "cannot remove a listener of", listener.GetType(), channel.Signature);
        var slots = channel.Slots;
        // The latest registration goes first, as with delegate removal.
        for (var i = slots.Length - 1; i >= 0; i--)
        {
            // Delegate equality compares target and method, so a newly created delegate for the
            // same method matches.
            if (!slots[i].Handler.Equals(listener))
                continue;
            slots[i].Removed = true;
            if (slots.Length == 1)
            {
                channels.Remove(eventName);
                return;
            }
            // With 4 slots and i = 1, slot 0 is copied, then slots 2 and 3 move to 1 and 2.
            var rest = new Slot[slots.Length - 1];
            Array.Copy(slots, 0, rest, 0, i);
            Array.Copy(slots, i + 1, rest, i, slots.Length - i - 1);
            channel.Slots = rest;
            return;
        }
    }

    private Channel? Begin<TSignature>(string eventName)
        where TSignature : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!channels.TryGetValue(eventName, out var channel))
            return null;
        if (channel.Signature != typeof(TSignature))
            throw Mismatch(eventName, "cannot be raised with", typeof(TSignature), channel.Signature);
        // Checked before the increment, so a refused raise leaves nothing to undo: with 64
        // running, the 65th throws.
        if (channel.Depth >= MaxRaiseDepth)
            throw new InvalidOperationException(
                $"Event '{eventName}' is raised from its own listeners more than {MaxRaiseDepth} levels deep; a listener raises it again without end.");
        channel.Depth++;
        return channel;
    }

    private const int MaxRaiseDepth = 64;

    private static InvalidOperationException Mismatch(string eventName, string what, Type given, Type bound) =>
        new($"Event '{eventName}' {what} ({Arguments(given)}): its listeners take ({Arguments(bound)}). " +
            "Use the same argument types for every listener and raise of one event.");

    /// <summary>
    /// Action&lt;int, string&gt; gives "Int32, String"; plain Action gives an empty list.
    /// </summary>
    private static string Arguments(Type signature) =>
        string.Join(", ", signature.GetGenericArguments().Select(t => t.Name));
}
