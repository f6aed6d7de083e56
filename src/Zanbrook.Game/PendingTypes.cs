using Zanbrook.Engine;

namespace Zanbrook.Game;

// Placeholders so that every branch builds while these types are written elsewhere; each real type is a partial of the same name.
public partial class JuicyQuillon : Component { }
public partial class UIManager : Component { }
public partial class LightChanger : Component { }
public partial class ContinueCheck : Component { }
