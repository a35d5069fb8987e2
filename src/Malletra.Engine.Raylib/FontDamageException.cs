namespace Malletra.Engine.Raylib;

/// <summary>What <see cref="TrueTypeCheck"/> found that would make raylib read or write out of bounds.</summary>
internal sealed class FontDamageException : Exception
{
    public FontDamageException(string message)
        : base(message)
    {
    }

    public FontDamageException()
    {
    }

    public FontDamageException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
