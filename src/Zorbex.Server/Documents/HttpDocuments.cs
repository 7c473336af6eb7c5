namespace Zorbex.Server.Documents;

/// <summary>
/// The game's HTTP back end documents (clan suggestions; events come from the event store): files in the data folder's
/// "http" folder that the operator edits; each request reads the file as it is then. The file names
/// are fixed here, so nothing in a request can point at another file.
/// </summary>
public sealed class HttpDocuments
{
    public const string FolderName = "http";
    public const string ClanSuggestions = "cs.json";

    public HttpDocuments(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(Folder);
        // A short body means "nothing on offer" to the game, so the starter publishes nothing.
        CreateIfMissing(ClanSuggestions, "[]\n");
    }

    public string Folder { get; }

    public async Task<string> ReadAsync(string fileName, CancellationToken cancellationToken)
    {
        try
        {
            return await File.ReadAllTextAsync(Path.Combine(Folder, fileName), cancellationToken);
        }
        catch (FileNotFoundException)
        {
            return "";
        }
        catch (DirectoryNotFoundException)
        {
            return "";
        }
    }

    private void CreateIfMissing(string fileName, string text)
    {
        var path = Path.Combine(Folder, fileName);
        if (!File.Exists(path))
        {
            File.WriteAllText(path, text);
        }
    }
}
