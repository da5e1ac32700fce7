using Engine;

namespace Zarvo;

/// <summary>Types of cached downloads and the file name ending each gives.</summary>
public enum CachingType
{
    TEXTURE = 0,
    TEXTASSET = 1,
    VIDEO = 2,
    AUDIO = 3,
}
