using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

/// <summary>The tutorial's scene object; its animation hides it when done.</summary>
public sealed class Tutorial : Component
{
    public void Disactive() => gameObject.SetActive(false);
}
