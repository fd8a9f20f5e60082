// Window tests share one display and change the process's C environment for GL; running
// collections side by side would race those changes, and the unit tests here are quick anyway.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
