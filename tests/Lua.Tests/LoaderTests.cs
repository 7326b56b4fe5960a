namespace Zanvoria.Lua.Tests;

public sealed class LoaderTests : IDisposable
{
    private readonly string first = Directory.CreateTempSubdirectory("lua-first-").FullName;
    private readonly string second = Directory.CreateTempSubdirectory("lua-second-").FullName;

    public void Dispose()
    {
        Directory.Delete(first, true);
        Directory.Delete(second, true);
    }

    private static void Write(string folder, string relative, string code)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Require_takes_the_first_folder_that_has_the_file(LuaRuntime runtime)
    {
        Write(first, "a/b.lua", "return 'first'");
        Write(second, "a/b.lua", "return 'second'");
        Write(second, "only.lua", "return 'only in second'");
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(first);
        lua.Loader.AddSearchPath(second);
        Assert.Equal(new object[] { "first", "only in second" }, lua.DoString("return require 'a.b', require 'only'"));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_missing_module_lists_the_files_tried(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(first);
        var e = Assert.Throws<LuaException>(() => lua.DoString("require 'not.there'"));
        Assert.Contains("no file '" + Path.Combine(first, "not/there.lua") + "'", e.Message);
    }

    [Fact]
    public void Search_folders_must_be_absolute_and_keep_their_order()
    {
        var loader = new LuaFileLoader();
        Assert.Throws<ArgumentException>(() => loader.AddSearchPath("relative/scripts"));
        loader.AddSearchPath(second);
        loader.AddSearchPath(first);
        loader.AddSearchPath(second);
        Assert.Equal(new[] { second, first }, loader.SearchPaths);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void DoFile_runs_a_script_by_name_and_returns_its_results(LuaRuntime runtime)
    {
        Write(first, "Main.lua", "Main = { Initialize = function(a, b) return a + b, 'two' end } return 'ran'");
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(first);
        Assert.Equal(new object[] { "ran" }, lua.DoFile("Main"));
        Assert.Equal(new object[] { 5.0, "two" }, lua.CallFunction("Main.Initialize", 2, 3));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_name_that_is_not_a_function_calls_nothing(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.DoString("Main = { value = 1 }");
        using var capture = Zanvoria.Engine.Log.Capture();
        Assert.Null(lua.CallFunction("Main.value"));
        Assert.Null(lua.CallFunction("Nothing.At.All"));
        Assert.Contains(capture.Lines, line => line.Text == "Lua function Main.value does not exist");
    }
}
