// The back end's entry point. Configure blocks are added here as the features land.
Console.WriteLine("Zorbex server: nothing to serve yet.");
