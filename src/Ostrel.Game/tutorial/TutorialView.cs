using Ostrel.Engine.Scene;

namespace Tutorial.Presentation.UI;

/// <summary>Marks the root of a tutorial overlay in a scene.</summary>
public class TutorialView : Component
{
}
