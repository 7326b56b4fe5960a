using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 9: the registered managers scripts drive; each inherits <c>isOnUpdate</c> from BaseManager.</summary>
public static partial class LuaBinder
{
    private static void BindManager(LuaState lua)
    {
        Class(lua, typeof(GameManager), "ZanClient.Manager.GameManager").Constructor().Members("ResInitialize");
        Class(lua, typeof(SoundManager), "ZanClient.Manager.SoundManager").Constructor().Members(
            "CanPlayBackSound", "PlayBacksound", "CanPlaySoundEffect", "Play");
        Class(lua, typeof(NPCManager), "ZanClient.Manager.NPCManager").Constructor().Members(
            "AddNpc", "GetNpc", "RemoveNpc", "GetCurrentNpc", "Current", "Npcs");
        Class(lua, typeof(ResourceManager), "ZanClient.Manager.ResourceManager").Constructor().Members(
            "InitResManifest", "TakeSnapshot", "ClearSnapshot", "DiffSnapshot", "LoadAssetAsync");
        Class(lua, typeof(ShaderManager), "ZanClient.Manager.ShaderManager").Constructor().Members("LoadShaders", "AddShader", "GetShader");
        Class(lua, typeof(NetworkManager), "ZanClient.Manager.NetworkManager").Constructor().Members("Connect", "Disconnect", "IsConnected", "SendData", "mClient");
        // Not a manager: what this device keeps of its game accounts (credentials stay out of logs and screens).
        Class(lua, typeof(ZanClient.Network.AccountStore), "ZanClient.Network.AccountStore").Members(
            "StartAccount", "Credential", "HasCredential", "Keep", "UseAccount");
        Class(lua, typeof(BaseManager), "ZanClient.Manager.BaseManager").Members("isOnUpdate");
        // Not a manager: where scripts hand the errors they caught, to be logged and shown as uncaught ones are.
        Class(lua, typeof(ScriptErrorNotice), "ZanClient.Manager.ScriptErrorNotice").Members("ReportCaught");
    }
}
