/*
 * Prepares object pools for battle art by starting one asset load per bullet or effect record.
 * When a load reports back, its callback creates a pool under the record's name, so a pool exists
 * only once that callback has run.
 */
using ZanClient.Data;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace ZanClient.View;

/// <summary>Builds the art pools of the bullet or effect records: 5 objects each, at most 10, not growing.</summary>
internal static class ArtPools
{
    public static void Request<T>(Dictionary<string, T> records, string bundlePrefix, string owner)
    {
        ResourceManager? res = ManagementCenter.GetManager<ResourceManager>();
        ObjectManager? pools = ManagementCenter.GetManager<ObjectManager>();
        if (res == null || pools == null)
        {
            Log.Error(owner + ": no ResourceManager or ObjectManager is registered; the art pools cannot be made");
            return;
        }
        // An empty dictionary starts no loads; a record that is neither type throws here.
        foreach (T record in records.Values)
        {
            (string name, string resource) = record switch
            {
                BulletData b => (b.name, b.resource),
                EffectData e => (e.name, e.resource),
                _ => throw new ArgumentException("no art record: " + typeof(T).Name, nameof(records)),
            };
            res.LoadAssetAsync<GameObject>(bundlePrefix + resource, [resource], objs =>
            {
                // An empty result, or a first asset of another type, leaves template null.
                GameObject? template = objs.Length > 0 ? objs[0] as GameObject : null;
                pools.CreatePool(name, 5, 10, template, false);
            });
        }
    }
}
