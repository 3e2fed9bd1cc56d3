using FeedbackService;

// Listens on the loopback address unless ASPNETCORE_URLS or --urls says otherwise; see the README.
await FeedbackServer.Build(args).RunAsync();
