using System.Globalization;
using System.Text;
using ZanClient.Data;
using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>Authoring data: a list of scene events that the content tools turn into the text the tables store.</summary>
public class CEventObject : Zanvoria.Engine.Behaviour
{
    /// <summary>The events in order; the template supplies them, so nothing here assigns it.</summary>
    [SerializeField]
    private List<EventData>? eventIds = null;

#pragma warning disable CS0414 // selection state of the authoring tools; stored, never read at run time
    [SerializeField]
    private int m_selectedIndex = -1;
#pragma warning restore CS0414

    public List<EventData>? EventIds => eventIds;

    /// <summary>Each event as its kind's number, with ":" and its value when it has one, joined by "_"; empty without a list.</summary>
    public string SerializeEvents()
    {
        if (eventIds == null)
        {
            return "";
        }
        var text = new StringBuilder();
        foreach (EventData entry in eventIds)
        {
            if (text.Length > 0)
            {
                text.Append('_');
            }
            text.Append(((int)entry.type).ToString(CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(entry.value))
            {
                text.Append(':').Append(entry.value);
            }
        }
        return text.ToString();
    }
}
