/*
 * Opens the tween library to scripts: first the service, tween and sequence types, then the
 * enumerations, then one table of shortcuts per kind of target. The classes go through Declared,
 * which silently leaves out generic methods and signatures Lua cannot carry, so a new shortcut
 * that scripts cannot find should be checked against those rules first.
 */
using Zanvoria.Engine.Tweening;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>The tween library: its entry point, tween and sequence types, enumerations and shortcuts (part of group 2).</summary>
public static partial class LuaBinder
{
    private static void BindTweening(LuaState lua)
    {
        Class(lua, typeof(TweenService), "Zanvoria.Engine.Tweening.TweenService").Declared();
        Class(lua, typeof(Tween), "Zanvoria.Engine.Tweening.Tween").Declared();
        // Declared reads Sequence's own declarations, so a member it inherits gets no entry from
        // this line.
        Class(lua, typeof(Sequence), "Zanvoria.Engine.Tweening.Sequence").Declared();
        Enumeration(lua, typeof(Ease), "Zanvoria.Engine.Tweening.Ease");
        Enumeration(lua, typeof(LoopType), "Zanvoria.Engine.Tweening.LoopType");
        Enumeration(lua, typeof(PathMode), "Zanvoria.Engine.Tweening.PathMode");
        Enumeration(lua, typeof(PathType), "Zanvoria.Engine.Tweening.PathType");
        Enumeration(lua, typeof(RotateMode), "Zanvoria.Engine.Tweening.RotateMode");
        // The shortcuts take their target first: TransformTweens.DOMove(transform, to, seconds).
        Class(lua, typeof(TransformTweens), "Zanvoria.Engine.Tweening.TransformTweens").Declared();
        // Shortcuts are not merged into their target's table; a script has to name the class that
        // holds them.
        Class(lua, typeof(RectTransformTweens), "Zanvoria.Engine.Tweening.RectTransformTweens").Declared();
        Class(lua, typeof(RotationTweens), "Zanvoria.Engine.Tweening.RotationTweens").Declared();
        Class(lua, typeof(PathTweens), "Zanvoria.Engine.Tweening.PathTweens").Declared();
        Class(lua, typeof(GraphicTweens), "Zanvoria.Engine.Tweening.GraphicTweens").Declared();
        Class(lua, typeof(SpriteRendererTweens), "Zanvoria.Engine.Tweening.SpriteRendererTweens").Declared();
    }
}
