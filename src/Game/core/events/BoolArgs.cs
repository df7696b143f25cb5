/*
 * Wraps one flag for the bus; handlers downcast BaseArgs to read it.
 */
namespace Qorvanel.Managers.Events;

public class BoolArgs : BaseArgs
{
    public bool value;

    public BoolArgs(bool v) => value = v;
}
