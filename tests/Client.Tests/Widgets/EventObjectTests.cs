/*
 * Reads a CEventObject from template JSON and checks the text that SerializeEvents makes of its
 * list, as well as the list itself. FromTemplate wraps the given fields in a one-component
 * template, so each case passes through the real TemplateSerializer.
 */
using ZanClient.Component;
using ZanClient.Data;
using Zanvoria.Engine;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class EventObjectTests : IDisposable
{
    private readonly WidgetWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// In the $$ string only double braces insert a value; single ones are plain JSON. The argument
    /// must be a whole JSON object, as it becomes the component's fields.
    /// </summary>
    private static CEventObject FromTemplate(string eventsJson)
    {
        GameObject go = TemplateSerializer.Read(
            $$"""{"name": "Events", "components": [{"type": "ZanClient.Component.CEventObject", "fields": {{eventsJson}} }]}""",
            "events")!;
        return go.GetComponent<CEventObject>()!;
    }

    /// <summary>
    /// Entries are written as type:value and joined with "_". An empty or missing value drops the
    /// colon too, so type 5 with "" gives "5". An empty or missing list gives "".
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { """{"eventIds": [{"type": 3, "value": "12"}, {"type": 5, "value": ""}]}""", "3:12_5" },
        { """{"eventIds": [{"type": 1, "value": "1001,1002"}, {"type": 8}]}""", "1:1001,1002_8" },
        { """{"eventIds": [{"type": 0, "value": "x"}]}""", "0:x" },
        { """{"eventIds": []}""", "" },
        { "{}", "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheTemplatesListBecomesItsText(string fields, string expected)
    {
        CEventObject events = FromTemplate(fields);

        Assert.Equal(expected, events.SerializeEvents());
    }

    [Fact]
    public void TheListIsTheTemplatesOwnInOrder()
    {
        CEventObject events = FromTemplate("""{"eventIds": [{"type": 6, "value": "a"}, {"type": 2, "value": "b"}]}""");

        Assert.Equal(new[] { (EventsType.MoveNpc, "a"), (EventsType.SpawnEnemy, "b") },
            events.EventIds!.Select(e => (e.type, e.value)));
    }
}
