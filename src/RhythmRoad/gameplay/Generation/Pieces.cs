namespace Zarvo.Application.Entities
{
    /// <summary>A road piece; the concrete road types differ only in their templates.</summary>
    public abstract class Road : GenerationItem { }
    public class Road1 : Road { }
    public class Road2 : Road { }
    public class Road3 : Road { }
    public class Road4 : Road { }

    /// <summary>Scenery beside a road piece, laid at the same z; it never collides.</summary>
    public abstract class Decoration : GenerationItem { }
    public class Decoration1_1 : Decoration { }
    public class Decoration1_2 : Decoration { }
    public class Decoration2_1 : Decoration { }
    public class Decoration2_2 : Decoration { }
    public class Decoration3_1 : Decoration { }
    public class Decoration3_2 : Decoration { }
    public class Decoration4_1 : Decoration { }
    public class Decoration4_2 : Decoration { }

    /// <summary>The finish piece: a container whose child nodes subscribe and unsubscribe
    /// together with it.</summary>
    public class GenerationItemFinish : GenerationItem
    {
        readonly List<Zarvo.Entities.Node> children = new();

        public override void Subscribe()
        {
            base.Subscribe();
            CollectChildren();
            foreach (var n in children) n.Subscribe();
        }

        public override void Unsubscribe()
        {
            base.Unsubscribe();
            foreach (var n in children) n.Unsubscribe();
        }

        void CollectChildren()
        {
            children.Clear();
            GameObject.GetComponentsInChildren(children, true);
            children.Remove(this);
        }
    }
}
