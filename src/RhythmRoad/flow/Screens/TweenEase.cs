using Engine;

namespace Zarvo.Application;

internal static class TweenEase
{
    /// <summary>Sets the ease of a value tween (waits and callbacks have none) and returns it,
    /// so a node's tween call can carry its curve inside a sequence builder.</summary>
    public static Tween Eased(this Tween tween, Ease ease)
    {
        if (tween is ValueTween v) v.SetEase(ease);
        return tween;
    }

    /// <summary>Appends a tween made outside the node's own operations (for example a local
    /// move) to the node's open sequence, as the node's operations do.</summary>
    public static Tween Put(this Zarvo.Entities.Tweener node, Tween tween)
    {
        node.GetSequence().Append(tween);
        node.SetTween(tween);
        return tween;
    }

    /// <summary>A local move of <paramref name="node"/> to <paramref name="x"/> along x (y and
    /// z as they are when the tween is made), appended to the node's open sequence.</summary>
    public static Tween MoveLocalX(this Zarvo.Entities.Tweener node, float x, float time)
    {
        var p = node.Transform.LocalPosition;
        return node.Put(node.Transform.MoveTo(new System.Numerics.Vector3(x, p.Y, p.Z), time, local: true));
    }
}
