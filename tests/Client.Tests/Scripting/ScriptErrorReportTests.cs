/*
 * Makes Lua functions fail inside a real LuaState and checks what ScriptErrorReport.From builds
 * from the LuaException that CallFunction throws. The script tests register native functions as
 * globals, load a chunk that only defines Run, then call Run, so the failure comes from the call
 * and not from the loading. One set of cases checks the order and single occurrence of message,
 * traceback and stack; the other has Throw raise table errors from native code and checks the
 * message alone. An exception with no Lua error in it must give null.
 */
using ZanClient.Manager;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Scripting;

/// <summary>
/// A script error as the log and the error screen tell it: the message once, however many native and script calls
/// it went through, the Lua traceback with the innermost calls first, then the .NET stack.
/// </summary>
public sealed class ScriptErrorReportTests
{
    /// <summary>
    /// The script is placed inside Run on the first line of chunk "t", which is why positions read
    /// t:1. In the second case the error crosses Lua, .NET and Lua again, and only the inner text
    /// may remain as the message.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // script, message, a line of the traceback
        { "error('broke')", "t:1: broke", "t:1: in function" },
        { "native(function() error('inner broke') end)", "t:1: inner broke", "t:1: in function <t:1>" },
        { "fail()", "System.InvalidOperationException: native broke", "in function 'fail'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void TheMessageComesOnceThenTheTracebackThenTheStack(string script, string message, string tracebackLine)
    {
        using var lua = new LuaState();
        lua.SetGlobal("native", (Action<LuaFunction>)(f => f.Call()));
        lua.SetGlobal("fail", (Action)(() => throw new InvalidOperationException("native broke")));
        lua.DoString("function Run() " + script + " end", "t");
        LuaException error = Assert.Throws<LuaException>(() => lua.CallFunction("Run"));

        ScriptErrorReport report = ScriptErrorReport.From(error, "a test")!;

        Assert.Equal(message, report.Message);
        Assert.StartsWith("stack traceback:", report.LuaTraceback);
        Assert.Contains(tracebackLine, report.LuaTraceback);
        // Split gives one piece more than there are separators, so Length - 1 counts the headers;
        // a nested call that added its own traceback would make it 2.
        Assert.Equal(1, report.LuaTraceback.Split("stack traceback:").Length - 1);
        Assert.Contains("at Zanvoria.Lua.", report.NativeStack);
        string text = report.LogText;
        Assert.StartsWith($"脚本错误 {report.Code} (a test): {message}\nstack traceback:", text);
        Assert.Equal(1, text.Split(message).Length - 1);
        // IndexOf gives -1 for a missing .NET heading, which fails this comparison as well.
        Assert.True(text.IndexOf(report.LuaTraceback, StringComparison.Ordinal) < text.IndexOf("\n.NET stack:\n", StringComparison.Ordinal));
        Assert.Matches("^S[0-9A-F]{8}$", report.Code);
    }

    [Fact]
    public void ANativeFailureWithNoScriptInItIsNoScriptError() =>
        Assert.Null(ScriptErrorReport.From(new InvalidOperationException("outer", new IOException("inner")), "a test"));

    public static TheoryData<string, string[]> NativeFailures => new()
    {
        // what the native call throws, the parts of the message in order
        {
            "table cut short",
            ["TableLoadException: Table file \"Tables/ItemTable.bytes\" cannot be loaded: the file ends before its object graph does",
                " <- System.IO.EndOfStreamException: "]
        },
        { "table quoting its cause", ["TableLoadException: Table file \"Tables/ItemTable.bytes\" cannot be loaded: Invalid value: `100`"] },
        { "damaged file on disk", ["TableLoadException: Table file \"", "ItemTable.bytes\" cannot be loaded: ", " <- "] },
    };

    [Theory]
    [MemberData(nameof(NativeFailures))]
    public void ANativeFailureNamesWhatItWasWorkingOnBeforeItsCause(string failure, string[] parts)
    {
        string folder = Directory.CreateTempSubdirectory("zan-report-").FullName;
        string message;
        try
        {
            using var lua = new LuaState();
            lua.SetGlobal("load", (Action)(() => Throw(failure, folder)));
            lua.DoString("function Run() load() end", "t");
            LuaException error = Assert.Throws<LuaException>(() => lua.CallFunction("Run"));
            message = ScriptErrorReport.From(error, "a test")!.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        int at = 0;
        foreach (string part in parts)
        {
            // Searching from the end of the last match accepts the parts only in this order and
            // without overlap.
            int found = message.IndexOf(part, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{part}\" missing after {at} in: {message}");
            at = found + part.Length;
        }
        // Two pieces mean one occurrence. In the quoting case the cause has the same text as the
        // outer message, so naming both would give three.
        Assert.True(message.Split("Invalid value").Length <= 2, "a cause the outer message quotes comes again: " + message);
    }

    private static void Throw(string failure, string folder)
    {
        switch (failure)
        {
            case "table cut short":
                throw new TableLoadException("Tables/ItemTable.bytes", "the file ends before its object graph does", new EndOfStreamException());
            case "table quoting its cause":
                throw new TableLoadException("Tables/ItemTable.bytes", "Invalid value: `100`", new InvalidDataException("Invalid value: `100`"));
            // Here the real loader has to throw: if LoadData accepted these bytes, Run would
            // return normally and Assert.Throws would fail.
            default:
                string file = Path.Combine(folder, "ItemTable.bytes");
                File.WriteAllBytes(file, [0, 1, 0, 0, 0, 0xff, 0xff]);
                TableManager.LoadData<ItemTable>(file);
                break;
        }
    }
}
