namespace Qorvanel.Managers.Events;

/// <summary>
/// The empty base of every event-argument record. A handler gets one that may be null and tests its kind before
/// it reads it; the raiser owns the record, and the bus keeps no reference to it after the raise.
/// </summary>
public class BaseArgs
{
}
