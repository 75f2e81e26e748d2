namespace TileOrchard.Game.Play;

/// <summary>A level file that cannot be read: names the file and says what is wrong with it.</summary>
public sealed class LevelFileException : Exception
{
    public string FileName { get; }

    public LevelFileException(string fileName, string problem, Exception? inner = null)
        : base($"{fileName}: {problem}", inner)
    {
        FileName = fileName;
    }
}
