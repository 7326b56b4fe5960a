/*
 * Registers the map, chapter, dungeon and dialog records with a constructor and named members, so
 * scripts can build them as well as read them.
 */
using ZanClient.Data;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 3: the game data records scripts read and make.</summary>
public static partial class LuaBinder
{
    private static void BindData(LuaState lua)
    {
        Enumeration(lua, typeof(LevelType), "ZanClient.Data.LevelType");
        // Scripts can fill in a record they made only while it is a class: Members registers a
        // value type's instance fields as read-only.
        Class(lua, typeof(MapData), "ZanClient.Data.MapData").Constructor().Members("id", "type", "eventid", "atlas", "sound", "events");
        Class(lua, typeof(ChapterData), "ZanClient.Data.ChapterData").Constructor().Members("id", "name", "dungeonDatas");
        Class(lua, typeof(DungeonData), "ZanClient.Data.DungeonData").Constructor().Members("id", "name", "atlas", "star", "eventid", "drop", "events");
        Class(lua, typeof(DialogData), "ZanClient.Data.DialogData").Constructor().Members("id", "roleid", "posid", "txtContent");
    }
}
