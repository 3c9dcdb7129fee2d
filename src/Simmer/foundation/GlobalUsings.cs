// The foundation's timer is the one meant wherever this assembly says Timer.
global using Timer = Simmer.Foundation.Timer;
