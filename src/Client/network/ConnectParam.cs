using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>The script table and function of the pending connection, released after their one call.</summary>
public readonly record struct ConnectParam(LuaTable? luaClass, LuaFunction? callFunc);
