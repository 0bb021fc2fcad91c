// The in-process tests listen to the game's (process-wide) log for errors, and the store tests start many game
// processes at once: classes run one after another so neither sees the other's load or lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
