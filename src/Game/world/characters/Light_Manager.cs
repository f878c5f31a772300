using Engine;

namespace GloamKnights.World;

/// <summary>Marks a scene that has lights set up; it does nothing by itself.</summary>
public class Light_Manager : Behaviour { }
