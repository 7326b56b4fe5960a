using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--zip-frame-gap")
{
    return Zanvoria.Bench.ZipFrameGapCheck.Run();
}

if (args.Length > 2 && args[0] == "--startup")
{
    return Zanvoria.Bench.StartupCheck.Run(args[1], args[2]);
}

if (args.Length > 0 && args[0] == "--digests")
{
    return Zanvoria.Bench.UpdateDigestCheck.Run();
}

if (args.Length > 0 && args[0] == "--update-download")
{
    return Zanvoria.Bench.UpdateDownloadCheck.Run();
}

if (args.Length > 0 && args[0] == "--frame-alloc")
{
    return Zanvoria.Bench.Engine.FrameAllocationCheck.Run();
}

if (args.Length > 0 && args[0] == "--zip-paced")
{
    return Zanvoria.Bench.ZipPacedUnpackCheck.Run();
}

if (args.Length > 0 && args[0] == "--destroy")
{
    return Zanvoria.Bench.Engine.DestroyCheck.Run();
}

if (args.Length > 0 && args[0] == "--scene-roots")
{
    return Zanvoria.Bench.Engine.SceneRootCheck.Run();
}

if (args.Length > 0 && args[0] == "--gui-pass")
{
    return Zanvoria.Bench.Engine.GuiPassCheck.Run();
}

if (args.Length > 0 && args[0] == "--offscreen")
{
    return Zanvoria.Bench.Clips.OffscreenSpriteCheck.Run();
}

if (args.Length > 0 && args[0] == "--clip-window")
{
    return Zanvoria.Bench.Clips.ClipWindowCheck.Run(args.Length > 1 ? args[1] : null);
}

if (args.Length > 0 && args[0] == "--bunnymark")
{
    return Zanvoria.Bench.Clips.BunnyMark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 32,
        args.Length > 2 ? args[2] : null);
}

if (args.Length > 0 && args[0] == "--battle-frame")
{
    return Zanvoria.Bench.View.BattleFrameCheck.Run();
}

if (args.Length > 0 && args[0] == "--culling")
{
    return Zanvoria.Bench.View.CullingCheck.Run();
}

if (args.Length > 1 && args[0] == "--battle-window")
{
    uint dungeon = args.Length > 2 && uint.TryParse(args[2], out uint d) ? d : 3;
    return Zanvoria.Bench.Battle.BattleWindowCheck.Run(args[1], dungeon, resPort: 21392, serverPort: 21393, headless: args.Contains("--headless"));
}

if (args.Length > 1 && args[0] == "--start-time")
{
    return Zanvoria.Bench.StartTimeCheck.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
