using FeedbackService;

// Listens on the loopback address unless ASPNETCORE_URLS or --urls says otherwise; see the README.
WebApplication app;
try
{
    app = FeedbackServer.Build(args);
}
catch (StoreUnavailableException ex)
{
    // One line an operator can act on; a stack would only hide it.
    Console.Error.WriteLine($"The feedback service cannot start: {ex.Message}");
    return 1;
}

try
{
    await app.RunAsync();
}
catch (IOException ex)
{
    // An address already in use, or one that cannot be listened on.
    Console.Error.WriteLine($"The feedback service cannot start: {ex.Message}");
    return 1;
}

return 0;
