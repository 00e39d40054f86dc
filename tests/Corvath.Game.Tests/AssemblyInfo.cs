// Game state such as GlobalScripts is process-wide by design; run game tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
