using Platform;

namespace GameProfiles;

/// <summary>Marks a label that shows a name a parent typed for a child: the player's own words, not the game's.</summary>
public sealed class ChildsName : Component
{
}
