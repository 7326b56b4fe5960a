/*
 * Tests where scripts are loaded from: the folders added with AddSearchPath, in the order they
 * were added, and nowhere else. Two temporary folders let a test tell which one a file came from.
 * Modules are loaded through require, whole scripts through DoFile, and the last test covers
 * CallFunction with names that lead to no function. Several tests plant a file outside the search
 * folders and check that it did not run.
 */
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

    /// <summary>
    /// Creates the folders in between, so a relative name such as "a/b.lua" can be written straight
    /// away.
    /// </summary>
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
        // Both folders hold a.b, and the first one added wins. The module "only" is missing there,
        // so the search goes on to the second.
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
        // The dot in a module name becomes a folder separator: not.there is looked for as
        // not/there.lua.
        Assert.Contains("no file '" + Path.Combine(first, "not/there.lua") + "'", e.Message);
    }

    // Names Lua's own searchers would find outside the search folders: the working directory through the
    // default package.path, and the system's Lua folders (LuaSocket's and LPeg's Lua files, a native
    // library of LuaSocket) where those packages are installed.
    public static TheoryData<LuaRuntime, string> OutsideNames()
    {
        var data = new TheoryData<LuaRuntime, string>();
        foreach (string name in new[] { "cwd", "socket", "ltn12", "re", "socket.unix", "mime" })
        {
            // Uses just the current runtime, so there is one case per name.
            data.Add(Runtimes.Current, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OutsideNames))]
    public void Require_finds_nothing_outside_the_search_folders(LuaRuntime runtime, string name)
    {
        string? probe = null;
        if (name == "cwd")
        {
            // A fresh GUID keeps the file from clashing with anything in the working directory,
            // and the "N" format leaves out hyphens. Lua's default package.path includes
            // "./?.lua", which would find this file.
            name = "zan_cwd_probe_" + Guid.NewGuid().ToString("N");
            probe = Path.Combine(Directory.GetCurrentDirectory(), name + ".lua");
            File.WriteAllText(probe, "ProbeLoaded = true return {}");
        }
        try
        {
            using LuaState lua = Runtimes.WithSamples(runtime);
            lua.Loader.AddSearchPath(first);
            // Returns four values: the success flag, the error text, whether the probe left its
            // global unset, and whether package.loaded has no entry for the name. The last two
            // show that nothing ran and nothing was cached.
            object?[] result = lua.DoString($"local ok, err = pcall(require, '{name}') return ok, err, ProbeLoaded == nil, package.loaded['{name}'] == nil");
            Assert.Equal(false, result[0]);
            Assert.Equal(new object[] { true, true }, result[2..]);
            string message = (string)result[1]!;
            Assert.Contains("module '" + name + "' not found", message);
            Assert.Contains("no file '" + Path.Combine(first, name.Replace('.', '/') + ".lua") + "'", message);
            // The message lists the places tried, so the absence of "./" and "/usr/" shows that
            // Lua's default locations were not among them.
            Assert.DoesNotContain("./", message);
            Assert.DoesNotContain("/usr/", message);
        }
        finally
        {
            // Only the "cwd" case writes a file. The finally block removes it even when an
            // assertion fails, so it doesn't stay in the working directory.
            if (probe != null)
            {
                File.Delete(probe);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_folder_set_in_package_path_by_a_script_is_not_searched(LuaRuntime runtime)
    {
        Write(second, "outside.lua", "ProbeLoaded = true return {}");
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(first);
        // The long brackets keep Lua from reading escapes in the path. As pcall is not last in the
        // return list, it is cut to its first value, so the result is just the flag and the check
        // on ProbeLoaded.
        object?[] result = lua.DoString($"package.path = [[{second}/?.lua]] return pcall(require, 'outside'), ProbeLoaded == nil");
        Assert.Equal(new object[] { false, true }, new[] { result[0], result[^1] });
    }

    [Fact]
    public void Search_folders_must_be_absolute_and_keep_their_order()
    {
        var loader = new LuaFileLoader();
        Assert.Throws<ArgumentException>(() => loader.AddSearchPath("relative/scripts"));
        loader.AddSearchPath(second);
        loader.AddSearchPath(first);
        // Adding a folder again neither duplicates it nor moves it: second stays in front of
        // first.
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
        // The dotted name is followed from the global table Main to its field. The arguments 2 and
        // 3 give 5, and both return values come back.
        Assert.Equal(new object[] { 5.0, "two" }, lua.CallFunction("Main.Initialize", 2, 3));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_name_that_is_not_a_function_calls_nothing(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.DoString("Main = { value = 1 }");
        using var capture = Zanvoria.Engine.Log.Capture();
        // A value that is not a function, or a path that breaks off at its first name, gives null
        // and no exception. For the first of these the test also looks for the log line, so the
        // capture has to be open before the call.
        Assert.Null(lua.CallFunction("Main.value"));
        Assert.Null(lua.CallFunction("Nothing.At.All"));
        Assert.Contains(capture.Lines, line => line.Text == "Lua function Main.value does not exist");
    }
}
