namespace Zarvo.Application.Entities;

/// <summary>A road piece; the concrete road types differ only in their templates.</summary>
public abstract class Road : GenerationItem { }

public class Road1 : Road { }

public class Road2 : Road { }

public class Road3 : Road { }

public class Road4 : Road { }
