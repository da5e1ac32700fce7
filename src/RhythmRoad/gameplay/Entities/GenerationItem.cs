namespace Zarvo.Application.Entities;

/// <summary>Base of every generated road piece (road, decoration, content, finish).</summary>
public abstract class GenerationItem : Element
{
}

/// <summary>Road content placed at notes.</summary>
public abstract class Content : GenerationItem
{
}
