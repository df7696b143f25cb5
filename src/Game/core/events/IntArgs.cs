/*
 * Wraps one integer for the bus, such as LevelStart's saved level.
 */
namespace Qorvanel.Managers.Events;

public class IntArgs : BaseArgs
{
    public int value;

    public IntArgs(int v) => value = v;
}
