/*
 * Gives the static, typed access through which code reaches the managers, with one cached field
 * behind each property. Most getters look the manager up in the registry by its class name, while
 * the timer, config, table, SDK and native-call getters call a Create method on first use and need
 * no registration. InitExtManager reads those five to fill the second registry, so they exist from
 * then on at the latest. ResetRegistries empties the registries and calls ClearGetterCaches, so
 * that later reads look managers up again.
 */
using ZanClient.Component;
using ZanClient.Manager;

public abstract partial class BaseBehaviour
{
    private static ObjectManager? _objMgr;
    private static SoundManager? _soundMgr;
    private static NPCManager? _npcMgr;
    private static ConfigManager? _configMgr;
    private static BulletManager? _bulletMgr;
    private static EffectManager? _effectMgr;
    private static CTimer? _timerMgr;
    private static ResourceManager? _resMgr;
    private static NetworkManager? _networkMgr;
    private static BattleViewManager? _battleViewMgr;
    private static LuaManager? _luaMgr;
    private static GameManager? _gameMgr;
    private static TableManager? _tableMgr;
    private static SdkManager? _sdkManager;
    private static NativeCallManager? _nativeCallManager;
    private static UpdateManager? _updateMgr;
    private static ExtractManager? _extractMgr;
    private static ShaderManager? _shaderMgr;
    private static FontManager? _fontMgr;

    /// <summary>
    /// A lookup before registration yields null, and ??= stores nothing lasting then, so the next
    /// read tries again; once found, the manager is returned without touching the dictionary.
    /// </summary>
    protected static ObjectManager? objMgr => _objMgr ??= GetManager<ObjectManager>();

    protected static SoundManager? soundMgr => _soundMgr ??= GetManager<SoundManager>();

    protected static NPCManager? npcMgr => _npcMgr ??= GetManager<NPCManager>();

    public static ConfigManager configMgr => _configMgr ??= ConfigManager.Create();

    protected static BulletManager? bulletMgr => _bulletMgr ??= GetManager<BulletManager>();

    protected static EffectManager? effectMgr => _effectMgr ??= GetManager<EffectManager>();

    protected static CTimer timerMgr => _timerMgr ??= CTimer.Create();

    protected static ResourceManager? resMgr => _resMgr ??= GetManager<ResourceManager>();

    protected static NetworkManager? networkMgr => _networkMgr ??= GetManager<NetworkManager>();

    /// <summary>
    /// Initialize does not add this manager: the getter gives null until
    /// RegisterManager&lt;BattleViewManager&gt;() has run, so callers must allow for that.
    /// </summary>
    public static BattleViewManager? battleViewMgr => _battleViewMgr ??= GetManager<BattleViewManager>();

    public static LuaManager? luaMgr => _luaMgr ??= GetManager<LuaManager>();

    public static GameManager? gameMgr => _gameMgr ??= GetManager<GameManager>();

    public static TableManager tableMgr => _tableMgr ??= TableManager.Create();

    public static SdkManager sdkManager => _sdkManager ??= SdkManager.Create();

    public static NativeCallManager nativeCallManager => _nativeCallManager ??= NativeCallManager.Create();

    public static UpdateManager? updateMgr => _updateMgr ??= GetManager<UpdateManager>();

    public static ExtractManager? extractMgr => _extractMgr ??= GetManager<ExtractManager>();

    public static ShaderManager? shaderMgr => _shaderMgr ??= GetManager<ShaderManager>();

    public static FontManager? fontMgr => _fontMgr ??= GetManager<FontManager>();

    private static void ClearGetterCaches()
    {
        _objMgr = null;
        _soundMgr = null;
        _npcMgr = null;
        _bulletMgr = null;
        _effectMgr = null;
        _resMgr = null;
        _networkMgr = null;
        _battleViewMgr = null;
        _luaMgr = null;
        _gameMgr = null;
        _updateMgr = null;
        _extractMgr = null;
        _shaderMgr = null;
        _fontMgr = null;
        // Goes together with CTimer.ResetInstance in ResetRegistries; a reference kept here would
        // go on handing out the earlier timer.
        _timerMgr = null;
    }
}
