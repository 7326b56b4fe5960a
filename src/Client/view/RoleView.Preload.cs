using System.Globalization;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace ZanClient.View;

public partial class RoleView
{
    /// <summary>
    /// Loads the art templates and the sounds of <paramref name="roleIds"/> ahead of their views (the battle's loading
    /// step), so the units' spawns take them from the open bundles and the sound cache instead of loading mid-battle.
    /// <paramref name="done"/> runs once every template has been answered, loaded or not: a role that cannot load
    /// is reported when its unit spawns, as without the preload.
    /// </summary>
    public static void PreloadRoles(IEnumerable<uint> roleIds, Action done)
    {
        ResourceManager? res = resMgr;
        var distinct = new HashSet<uint>(roleIds);
        int waiting = distinct.Count + 1;
        void Answered()
        {
            if (--waiting == 0)
            {
                done();
            }
        }
        foreach (uint roleId in distinct)
        {
            if (configMgr.GetRoleData(roleId) is { } role)
            {
                PreloadSounds(role);
            }
            string name = roleId.ToString(CultureInfo.InvariantCulture);
            if (res == null)
            {
                Answered();
                continue;
            }
            res.LoadAssetAsync<GameObject>("Prefabs/Character/" + name, [name], _ => Answered());
        }
        Answered();
    }
}
