namespace DressUp.BuildTools.Updater;

/// <summary>A check of a content update failed, or a path would leave the project; the message is one line.</summary>
public sealed class ContentUpdateException : Exception
{
    public ContentUpdateException(string message)
        : base(message)
    {
    }

    public ContentUpdateException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ContentUpdateException()
    {
    }
}
