namespace Zarvo.Application.Entities;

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
