namespace Zarvo.Application.Managers;

/// <summary>Road generation ahead of the player.</summary>
public static class GenerationManager
{
    /// <summary>One road kind with what may be placed on it. Pieces are named by their template
    /// path (resource path of the piece's template).</summary>
    public class GenerationType
    {
        public string road;
        public string[] decorations = [];
        public string[] contents = [];
        public string[] contentsAllowedNearFinish = [];
    }

    /// <summary>Start-up hook; the road kinds and the per-frame generation on Update will fill it.</summary>
    public static void Initialize() { }
}
