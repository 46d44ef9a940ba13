namespace Engine;

/// <summary>
/// A component a spawn pool may hand out again. <see cref="Reuse"/> puts every field back to what a
/// new one starts with; the template's own values are written again after it. Templates made only of
/// such components are pooled: a destroyed copy goes back and the next spawn takes it up.
/// </summary>
public interface IReusable
{
    void Reuse();

    /// <summary>
    /// For a copy kept ready at level load that has never been in play: makes now what its first use
    /// would make (its own tables, say), so that use allocates nothing. Most parts need nothing.
    /// </summary>
    void Prepare() { }
}
