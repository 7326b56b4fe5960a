using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--zip-frame-gap")
{
    return Zanvoria.Bench.ZipFrameGapCheck.Run();
}

if (args.Length > 0 && args[0] == "--frame-alloc")
{
    return Zanvoria.Bench.Engine.FrameAllocationCheck.Run();
}

if (args.Length > 1 && args[0] == "--battle-window")
{
    uint dungeon = args.Length > 2 && uint.TryParse(args[2], out uint d) ? d : 3;
    return Zanvoria.Bench.Battle.BattleWindowCheck.Run(args[1], dungeon, resPort: 21392, serverPort: 21393, headless: args.Contains("--headless"));
}

if (args.Length > 0 && args[0] == "--battle-frame")
{
    return Zanvoria.Bench.View.BattleFrameCheck.Run();
}

if (args.Length > 0 && args[0] == "--culling")
{
    return Zanvoria.Bench.View.CullingCheck.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
