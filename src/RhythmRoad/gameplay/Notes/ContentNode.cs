namespace Zarvo.Application.Entities;

/// <summary>The road content of one spawned note; bots are requested for it.</summary>
public class ContentNode : Content, Zarvo.Entities.IPoolable
{
    /// <summary>The game note this node stands for.</summary>
    public global::NotesManager.NoteData noteData;
    /// <summary>A child set up in the template; switched off when the note is spawned.</summary>
    public Engine.GameObject beatNode;
    /// <summary>A node destroyed together with this one (nothing assigns it in the game).</summary>
    public Zarvo.Entities.Node followNode;
    public bool isBeat;
    public float lastZ;
    /// <summary>How many bots were requested at this note (at most 3 are made).</summary>
    public int carCount;

    public override int GetPoolStartElementsCount() => 5;

    public override void OnDestroy()
    {
        followNode?.Destroy();
        followNode = null;
        carCount = 0;
        noteData = null;
    }
}
