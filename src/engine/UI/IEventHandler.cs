namespace Vostrel.Engine.UI;

/// <summary>Marks components that take pointer notifications.</summary>
public interface IEventHandler
{
}
