namespace Tovrik.Tools;

/// <summary>Something served by <see cref="UpdateManager"/> instead of its own engine frame hook.</summary>
public interface IUpdateable
{
    /// <summary>Per-frame work (also called by the late pass for late registrations).</summary>
    void ManagedUpdate();

    /// <summary>Per-physics-step work.</summary>
    void ManagedFixedUpdate();
}
