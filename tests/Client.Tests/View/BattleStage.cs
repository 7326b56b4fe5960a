/*
 * Builds a complete battle world from an engine loop and a folder, for callers to drive frame by
 * frame. The constructor works in a fixed order: global switches and registries, scene objects,
 * bundles and scripts on disk, the resource manager that reads them, configuration, managers, and
 * last the Lua HUD and the answer listeners. Callers then raise events on the global bus, advance
 * with Frames or RunUntil, and read the outcome from Answers or the managers. Much of the state is
 * process-wide (event bus, registries, ConfigManager, data path override), so one stage must be
 * disposed before the next is built.
 */
using System.Numerics;
using System.Text;
using ZanClient.Component;
using ZanClient.Data;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Client.Tests.View;

/// <summary>
/// A battle stage outside developer mode on a given engine loop: the registry, "/MainGame/BattleScene", a main
/// camera, bundles for the carriers, two roles, a bullet, two flash effects, the sounds and the real HUD templates,
/// the sample game's HUD script, and the battle view, bullet and unit managers registered and initialised. Answer
/// events are recorded. The headless tests and the window smoke program both stand on it.
/// </summary>
internal sealed class BattleStage : IDisposable
{
    public const uint Archer = 1001;
    public const uint Brute = 1002;
    /// <summary>
    /// Has a configuration record and a bundle, but the bundle holds an asset called "Other", so
    /// looking up the role's own template in it finds nothing.
    /// </summary>
    public const uint NoTemplateRole = 1003;
    /// <summary>
    /// Has a configuration record only: WriteContent writes no bundle for it, so its load fails a
    /// step earlier than that of NoTemplateRole.
    /// </summary>
    public const uint NoBundleRole = 1004;
    /// <summary>
    /// The ids here must agree with the text keys in FillConfig: 1 is the record "1" there. Bullets
    /// and effects have separate tables, so the same number may stand in both.
    /// </summary>
    public const uint BulletId = 1;
    public const uint EffectId = 2;
    public const uint HitEffectId = 3;
    public const uint LongEffectId = 4;
    /// <summary>
    /// The same number as Archer. The constructor applies either the stage's own configuration or
    /// the one passed in, so a stage has one meaning for 1001.
    /// </summary>
    public const uint SampleHero = 1001;
    public const uint SampleEnemy = 2001;

    /// <summary>
    /// The events the stage listens to. An answer with a name missing here is not recorded, and
    /// AnswerCount stays at 0 for it.
    /// </summary>
    private static readonly string[] AnswerNames =
        ["NpcSpawnOK", "NpcShowOK", "NpcMoveOK", "NpcSkillAttackOK", "EnterDungeonOK"];

    /// <summary>
    /// Keeps the delegate instances, because Dispose can only remove a listener by handing back the
    /// one that was added.
    /// </summary>
    private readonly List<(string Name, Action<long> Listener)> answerListeners = new();

    /// <param name="loop">The engine loop, with its tween runner and render pass registered.</param>
    /// <param name="root">A folder of the stage's own: the data folder and the scripts go under it.</param>
    /// <param name="content">
    /// Writes other bundles and their manifest into the data folder (given with its "/") and fills the
    /// configuration for them, in place of the stage's own code-built art.
    /// </param>
    public BattleStage(EngineLoop loop, string root, (Action<string> Write, Action<ConfigManager> Fill)? content = null)
    {
        Loop = loop;
        // Set before anything reads Util.DataPath. The "/" at the end is needed because paths are
        // built by plain concatenation, as in DataPath + "res/".
        Util.DataPathOverride = Path.Combine(root, "data") + "/";
        AppConst.DebugMode = false;
        AppConst.AppState = ZanClient.Define.AppState.IsPlaying;
        // Drops listeners left on the process-wide bus, which would otherwise react to this
        // stage's events as well.
        EventBus.Global.Clear();
        ZanClient.Logic.LogicBehaviour.ResetLogicWorld();
        ClientComponents.Register();
        // The role and effect templates below name TestClips by its full type name, so this
        // assembly's components must be known before a template is instantiated.
        ComponentTypes.RegisterAssembly(typeof(BattleStage).Assembly);
        BaseBehaviour.ResetRegistries();
        BaseBehaviour.Initialize();
        // Repeated after the registry start-up, so the stage is outside developer mode whatever
        // the start-up left in the flag.
        AppConst.DebugMode = false;

        // Must exist before the first frame runs: Entry drives the registry's frame pass, and the
        // waits further down run on frames.
        var entry = new GameObject("GameManager") { tag = "GameManager" };
        entry.AddComponent<Entry>();
        var mainGame = new GameObject("MainGame");
        BattleScene = new GameObject("BattleScene");
        BattleScene.transform.SetParent(mainGame.transform, false);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 0, -10);
        Camera cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = new Color(0.09f, 0.11f, 0.17f);

        // The files go to disk before the resource manager starts, since it reads the manifest
        // from there. The matching configuration is filled separately below, after the old records
        // are cleared.
        if (content is { } other)
        {
            other.Write(Util.DataPath);
        }
        else
        {
            WriteContent();
        }
        WriteScripts();
        Res = ManagementCenter.GetManager<ResourceManager>()!;
        Res.Initialize();
        bool manifest = false;
        // The callback may come in a later frame, so the flag is polled while frames run. If it is
        // still false after the 300 frames RunUntil allows, Require throws.
        Res.InitResManifest("res", () => manifest = true);
        Require(RunUntil(() => manifest), "the bundle manifest did not load");
        // The configuration lives for the process: the records of an earlier stage must not ask for their art here.
        ConfigManager.Create().GetBulletList().Clear();
        ConfigManager.Create().GetEffectList().Clear();
        // Has to follow the clearing above, which would wipe these records, and come before the
        // managers start, since the records decide which art is asked for.
        if (content is { } filled)
        {
            filled.Fill(ConfigManager.Create());
        }
        else
        {
            FillConfig();
        }

        CTimer.Create().Initialize();
        ManagementCenter.GetManager<SoundManager>()!.Initialize();
        ManagementCenter.GetManager<ObjectManager>()!.Initialize();
        ManagementCenter.GetManager<EffectManager>()!.Initialize();
        // These three are registered before the first of them is initialised, so that each can
        // find the others through ManagementCenter while it starts.
        Npcs = ManagementCenter.RegisterManager<NPCManager>();
        Bullets = ManagementCenter.RegisterManager<BulletManager>();
        Views = ManagementCenter.RegisterManager<BattleViewManager>();
        Npcs.Initialize();
        Bullets.Initialize();
        Views.Initialize();

        Lua = ManagementCenter.GetManager<LuaManager>()!;
        // Needs the files from WriteScripts: the next line uses the Hud and Main globals that
        // Main.lua defines.
        Lua.Initialize();
        Lua.State!.DoString("Hud.Preload(function(ok) Main.hudReady = ok end)");
        // Lua's nil (no callback yet) and false (the preload reported failure) both fail "is
        // true", so a failed preload also uses up the frame limit and ends in the exception.
        Require(RunUntil(() => Lua.State.DoString("return Main.hudReady")[0] is true), "the HUD templates did not load");
        Frames(5);

        // Attached last, so answers raised while the stage is being built are not recorded. The
        // loop variable is new in each pass, so each listener keeps its own event name.
        foreach (string name in AnswerNames)
        {
            Action<long> listener = id => Answers.Add((name, id));
            EventBus.Global.AddListener(name, listener);
            answerListeners.Add((name, listener));
        }
    }

    public EngineLoop Loop { get; }

    public GameObject BattleScene { get; }

    public ResourceManager Res { get; }

    public NPCManager Npcs { get; }

    public BulletManager Bullets { get; }

    /// <summary>
    /// Looked up at each read, while the other managers are kept from the constructor.
    /// </summary>
    public EffectManager Effects => ManagementCenter.GetManager<EffectManager>()!;

    public BattleViewManager Views { get; }

    public LuaManager Lua { get; }

    /// <summary>Every answer event raised, in order.</summary>
    public List<(string Name, long EventId)> Answers { get; } = new();

    /// <summary>
    /// Climbs from the folder of the running binaries until one contains Zanvoria.sln.
    /// GetDirectoryName gives null above the drive root, which ends the loop and leads to the
    /// exception. A trailing separator on the base directory only means that the first folder is
    /// tested twice.
    /// </summary>
    public static string RepoRoot
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Zanvoria.sln")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            return dir ?? throw new InvalidOperationException("The repository root (Zanvoria.sln) is not above " + AppContext.BaseDirectory);
        }
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; whether it came to hold.</summary>
    public bool RunUntil(Func<bool> done, int limit = 300)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last. It can be called twice after coming true, so it must have no
        // side effects.
        for (int i = 0; i < limit && !done(); i++)
        {
            Loop.RunFrame();
        }
        return done();
    }

    /// <summary>
    /// Matches name and id together. Callers need a fresh event id for each request, or answers to
    /// an earlier one are counted too.
    /// </summary>
    public int AnswerCount(string name, long eventId) => Answers.Count(a => a.Name == name && a.EventId == eventId);

    public static GameEventData Event(long eventId, GameEventBase? payload) => new() { eventId = eventId, evParam = payload };

    public static NPCData Unit(long id, uint roleid, NpcType side, Vector3 position) =>
        new() { npcid = id, roleid = roleid, npcType = side, position = position, hp = 100, hpMax = 100 };

    /// <summary>Raises a unit's spawn and its show without drop, running frames until both are answered; null when they are not.</summary>
    public ZanClient.View.RoleView? SpawnShown(long id, uint roleid, NpcType side, Vector3 position, long eventId)
    {
        // Uses two event ids, eventId for the spawn and eventId + 1 for the show, so callers must
        // leave a gap: 10 takes 10 and 11. The spawn may need frames before it is answered, hence
        // the wait.
        EventBus.Global.Raise("NpcSpawn", Event(eventId, new NpcSpawnEvent { isShowHUD = true, npcData = Unit(id, roleid, side, position) }));
        if (!RunUntil(() => AnswerCount("NpcSpawnOK", eventId) == 1))
        {
            return null;
        }
        // No frame runs between this and the count below, so the show must be answered within
        // Raise itself. The result is also null when the unit's view is not a RoleView.
        EventBus.Global.Raise("NpcShow", Event(eventId + 1, new NpcShowEvent { npcid = id, showTime = 0 }));
        return AnswerCount("NpcShowOK", eventId + 1) == 1 ? Npcs.GetNpc(id) as ZanClient.View.RoleView : null;
    }

    /// <summary>
    /// Undoes the process-wide set-up. Tweens are killed while the loop still stands, and the path
    /// override is lifted last, so the shutdown still sees the stage's own data folder. The files
    /// under the root folder stay; the folder belongs to the caller.
    /// </summary>
    public void Dispose()
    {
        foreach ((string name, Action<long> listener) in answerListeners)
        {
            EventBus.Global.RemoveListener(name, listener);
        }
        EventBus.Global.Clear();
        TweenService.KillAll();
        Loop.Shutdown();
        ZanClient.Logic.LogicBehaviour.ResetLogicWorld();
        BaseBehaviour.ResetRegistries();
        Util.DataPathOverride = null;
    }

    /// <summary>
    /// Turns a wait that ran out of frames into an exception naming the step, so a broken set-up
    /// shows here and not as a puzzling failure in some later test.
    /// </summary>
    private static void Require(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The battle stage could not be built: " + what);
        }
    }

    /// <summary>The configuration for the sample game's art (roles 1001 and 2001, its bullets and effects), as a battle set-up would fill it.</summary>
    public static void FillSampleConfig(ConfigManager config)
    {
        // Maps each step of a skill to the frame it is due on: the bullet leaves at 6, and hit,
        // health and number all come at 12. The four skills below share this one dictionary, so a
        // change to it reaches them all.
        var frames = new Dictionary<uint, uint>
        {
            [(uint)SkillFrameType.Anim] = 0,
            [(uint)SkillFrameType.Sound] = 4,
            [(uint)SkillFrameType.Bullet] = 6,
            [(uint)SkillFrameType.Effect] = 10,
            [(uint)SkillFrameType.BeAttack] = 12,
            [(uint)SkillFrameType.Health] = 12,
            [(uint)SkillFrameType.DamageNum] = 12,
        };
        // The three ids must exist as records below. For "attack", Skill(1, 1, 2) means bullet
        // Arrow, effect Flash_Burst and hit effect Sprite_Spark_Hit; for "skill", (2, 3, 4) means
        // Fireball, Flash_Slash and Sprite_Magic_Ring.
        SkillData Skill(uint bullet, uint effect, uint hit) =>
            new() { skillParams = new SkillParamData { bulletId = bullet, effectId = effect, beAttackEffectId = hit }, frameDatas = frames };
        foreach ((uint id, string nick) in new[] { (SampleHero, "弓手"), (SampleEnemy, "史莱姆") })
        {
            config.SetRoleData(id, new RoleData
            {
                nick = nick,
                scale = Vector3.One,
                skills = new Dictionary<string, SkillData> { ["attack"] = Skill(1, 1, 2), ["skill"] = Skill(2, 3, 4) },
            });
        }
        // Records are stored under the id written as text, while skills refer to the same id as a
        // number.
        config.SetBulletData("1", new BulletData { name = "Arrow", resource = "Arrow" });
        config.SetBulletData("2", new BulletData { name = "Fireball", resource = "Fireball" });
        config.SetEffectData("1", new EffectData { name = "Flash_Burst", type = EffectType.Flash, resource = "Flash_Burst", scale = Vector3.One, sound = "Hit_Attack1" });
        config.SetEffectData("2", new EffectData { name = "Sprite_Spark_Hit", type = EffectType.Sprite, resource = "Sprite_Spark_Hit", scale = Vector3.One, sound = "" });
        config.SetEffectData("3", new EffectData { name = "Flash_Slash", type = EffectType.Flash, resource = "Flash_Slash", scale = Vector3.One, sound = "Hit_Skill1" });
        config.SetEffectData("4", new EffectData { name = "Sprite_Magic_Ring", type = EffectType.Sprite, resource = "Sprite_Magic_Ring", scale = Vector3.One, sound = "" });
    }

    private void FillConfig()
    {
        ConfigManager config = ConfigManager.Create();
        // Sound, effect, bullet, hit and health fall on different frames (2, 3, 5, 8, 10), so a
        // test can tell their order apart; only health and damage number share one. Archer and
        // Brute use the same dictionary.
        var attackFrames = new Dictionary<uint, uint>
        {
            [(uint)SkillFrameType.Anim] = 0,
            [(uint)SkillFrameType.Sound] = 2,
            [(uint)SkillFrameType.Effect] = 3,
            [(uint)SkillFrameType.Bullet] = 5,
            [(uint)SkillFrameType.BeAttack] = 8,
            [(uint)SkillFrameType.Health] = 10,
            [(uint)SkillFrameType.DamageNum] = 10,
        };
        var skillParams = new SkillParamData { bulletId = BulletId, effectId = EffectId, beAttackEffectId = HitEffectId };
        // Covers two cases in one role: "attack" has the full timetable, while "skill" has the
        // same bullet and effects but an empty one, so no step of it is scheduled.
        config.SetRoleData(Archer, new RoleData
        {
            nick = "弓手 Archer",
            scale = new Vector3(1, 1, 1),
            skills = new Dictionary<string, SkillData>
            {
                ["attack"] = new SkillData { skillParams = skillParams, frameDatas = attackFrames },
                ["skill"] = new SkillData { skillParams = skillParams, frameDatas = new Dictionary<uint, uint>() },
            },
        });
        // An attack with a timetable but no skillParams, so it names no bullet and no effects. The
        // scale of 1.5 differs from 1 so that a scale which is not applied can be noticed.
        config.SetRoleData(Brute, new RoleData
        {
            nick = "蛮兵 Brute",
            scale = new Vector3(1.5f, 1.5f, 1),
            skills = new Dictionary<string, SkillData> { ["attack"] = new SkillData { frameDatas = attackFrames } },
        });
        config.SetRoleData(NoTemplateRole, new RoleData { nick = "Ghost", scale = Vector3.One });
        config.SetRoleData(NoBundleRole, new RoleData { nick = "Lost", scale = Vector3.One });
        config.SetBulletData("1", new BulletData { name = "Arrow", resource = "Arrow" });
        config.SetEffectData("2", new EffectData { name = "Flash", type = EffectType.Flash, resource = "Flash", scale = Vector3.One, sound = "20001" });
        config.SetEffectData("3", new EffectData { name = "Spark", type = EffectType.Flash, resource = "Spark", scale = Vector3.One, sound = "" });
        config.SetEffectData("4", new EffectData { name = "Glow", type = EffectType.Flash, resource = "Glow", scale = Vector3.One, sound = "" });
    }

    /// <summary>
    /// Writes the stage's own art as real bundle files, so loading takes the same route as in the
    /// game. The manifest is built from the list that the Bundle helper fills, and therefore has to
    /// be written last.
    /// </summary>
    private void WriteContent()
    {
        string assets = Path.Combine(RepoRoot, "game", "assets");
        var bundles = new List<(string Name, string[] Dependencies)>();
        // Writes one bundle and notes it for the manifest. "Prefabs/Bullet/Arrow" becomes
        // "res/prefabs/bullet/arrow" plus AppConst.ExtName; only the file name is lowered, the
        // asset names inside keep their case.
        void Bundle(string name, params (string Asset, AssetKind Kind, byte[] Payload)[] items)
        {
            var writer = new BundleWriter();
            foreach (var (asset, kind, payload) in items)
            {
                writer.Add(asset, kind, payload);
            }
            string file = name.ToLowerInvariant() + AppConst.ExtName;
            string path = Util.DataPath + "res/" + file;
            // Bundle names contain slashes, so the nested folders are made first; WriteAllBytes
            // does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, writer.ToArray());
            bundles.Add((file, []));
        }
        (string, AssetKind, byte[]) Template(string asset, string json) => (asset, AssetKind.Template, Encoding.UTF8.GetBytes(json));
        (string, AssetKind, byte[]) TemplateFile(string asset, string relative) =>
            (asset, AssetKind.Template, File.ReadAllBytes(Path.Combine(assets, relative)));

        // The carriers are the pooled outer objects under which a unit's, bullet's or effect's art
        // is hung. They come from the repository's own templates, so a change to those shows up
        // here.
        foreach (string carrier in new[] { "NPCObject", "BulletObject", "EffectObject" })
        {
            Bundle("Prefabs/Object/" + carrier, TemplateFile(carrier, "Prefabs/Object/" + carrier + ".json"));
        }
        // Bundle and template are both named by the role id, "1001" here; that is the link from a
        // role to its art.
        Bundle("Prefabs/Character/" + Archer, Template(Archer.ToString(), RoleTemplate("#4FA3FF")));
        Bundle("Prefabs/Character/" + Brute, Template(Brute.ToString(), RoleTemplate("#E0604A")));
        // A role bundle that holds something else than the role's template.
        Bundle("Prefabs/Character/" + NoTemplateRole, Template("Other", RoleTemplate("#FFFFFF")));
        Bundle("Prefabs/Bullet/Arrow", Template("Arrow", """
            { "name": "Arrow", "components": [ { "type": "Zanvoria.Engine.Rendering.SpriteRenderer", "fields": { "color": "#FFFFFF" } } ] }
            """));
        Bundle("Prefabs/Effect/Flash", Template("Flash", EffectTemplate("Flash")));
        Bundle("Prefabs/Effect/Spark", Template("Spark", EffectTemplate("Spark")));
        // 100,000 clip frames in place of the default 6, for an effect that is still playing while
        // a test looks at it.
        Bundle("Prefabs/Effect/Glow", Template("Glow", EffectTemplate("Glow", 100_000)));
        Bundle("UI/Battle", TemplateFile("HudItem", "UI/Battle/HudItem.json"), TemplateFile("FloatingNumber", "UI/Battle/FloatingNumber.json"));
        // "20001" is the sound named by the Flash effect's record, so its bundle must be here for
        // that effect to be heard.
        foreach (string sound in new[] { "20000", "20001", "Hit_Attack1" })
        {
            Bundle("Audios/" + sound, (sound, AssetKind.AudioClip, File.ReadAllBytes(Path.Combine(assets, "Audios", sound + ".wav"))));
        }

        var manifest = new AssetBundleManifest(bundles.Select(b => new KeyValuePair<string, string[]>(b.Name, b.Dependencies)));
        var index = new BundleWriter();
        index.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToBytes());
        // The manifest is itself packed in a bundle, at "res/res" without an extension. The file
        // name matches the "res" that the constructor passes to InitResManifest.
        File.WriteAllBytes(Util.DataPath + "res/res", index.ToArray());
    }

    /// <summary>The sample game's HUD script under a main script that records the battle's script calls.</summary>
    private static void WriteScripts()
    {
        string scripts = Util.DataPath + "scripts";
        Directory.CreateDirectory(Path.Combine(scripts, "Battle"));
        // File.Copy without the overwrite flag throws if the target exists, so each stage needs a
        // root folder not used before.
        File.Copy(Path.Combine(RepoRoot, "game", "lua", "Battle", "Hud.lua"), Path.Combine(scripts, "Battle", "Hud.lua"));
        // Each call is stored in Main.calls as a row with the name first, then the arguments. The
        // enter and leave functions do not call done but keep it in Main.go, so a scene change
        // stays pending until a test calls it; a later change replaces the one kept.
        File.WriteAllText(Path.Combine(scripts, "Main.lua"), """
            Main = { calls = {} }
            Hud = require("Battle.Hud")
            local function record(name) return function(...) table.insert(Main.calls, { name, ... }) end end
            Main.MoveCamera = record("MoveCamera")
            Main.AddMsgItem = record("AddMsgItem")
            function Main.EnterScene(mapId, done) table.insert(Main.calls, { "EnterScene", mapId }); Main.go = done end
            function Main.EnterDungeon(chapter, dungeon, done) table.insert(Main.calls, { "EnterDungeon", chapter, dungeon }); Main.go = done end
            function Main.LeaveDungeon(done) table.insert(Main.calls, { "LeaveDungeon" }); Main.go = done end
            """);
    }

    /// <summary>
    /// With $$ only doubled braces interpolate, so the single braces stay plain JSON and {{colour}}
    /// is filled in.
    /// </summary>
    private static string RoleTemplate(string colour) => $$"""
        {
          "name": "Role",
          "components": [
            { "type": "Zanvoria.Engine.Clips.VectorClipRenderer" },
            { "type": "Zanvoria.Engine.Clips.VectorClipController" },
            { "type": "ZanClient.Component.CSwf" },
            { "type": "Zanvoria.Client.Tests.View.TestClips", "fields": { "colour": "{{colour}}" } }
          ]
        }
        """;

    /// <summary>
    /// The frame count goes in without quotes, as a JSON number, and sets how long the test clip
    /// lasts and so when the effect ends.
    /// </summary>
    private static string EffectTemplate(string name, int frames = 6) => $$"""
        {
          "name": "{{name}}",
          "components": [
            { "type": "Zanvoria.Engine.Clips.VectorClipRenderer" },
            { "type": "Zanvoria.Engine.Clips.VectorClipController" },
            { "type": "ZanClient.Component.CSwf" },
            { "type": "Zanvoria.Client.Tests.View.TestClips", "fields": { "colour": "#FFF2A0", "effect": true, "effectFrames": {{frames}} } }
          ]
        }
        """;

    /// <summary>The entry component without the registry start-up (the world builds it), driving the registry's frame pass.</summary>
    private sealed class Entry : Main
    {
        protected override void OnAwake()
        {
        }

        /// <summary>
        /// Does not call the base, so quitting adds nothing to the tear-down that Dispose does.
        /// </summary>
        protected override void OnApplicationQuit()
        {
        }
    }
}
