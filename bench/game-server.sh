#!/usr/bin/env bash
# Game server benchmarks, against the landed single-process server side by side:
#   bench/game-server.sh          logins + one report each per second at 300 and at 900 players in flight (landed,
#                                 one process on its SQLite file, one on PostgreSQL, three in a cluster on PostgreSQL;
#                                 three rounds, alternated), p50/p99, memory at 1,000 connected clients, processor time a
#                                 player; then verified reports per core, and honest players' p99 beside 50 garbage
#                                 senders against the quiet p99.
# The landed server (the last commit before the Orleans server) is built from the history into a temporary folder;
# the cluster runs on a PostgreSQL server of the benchmark's own (scripts/deps.sh test installs it), started with
# fsync=off: the figures are the server's, not the disk's. Everything shares this one machine.
set -euo pipefail
cd "$(dirname "$0")/.."
baseline_commit=${ZANVORIA_BASELINE_COMMIT:-02d5b8f}
work=$(mktemp -d)
pg_pid=""
cleanup() {
  [[ -n "$pg_pid" ]] && kill "$pg_pid" 2>/dev/null && wait "$pg_pid" 2>/dev/null || true
  git worktree remove --force "$work/baseline" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

git worktree add --detach -q "$work/baseline" "$baseline_commit"
dotnet build "$work/baseline/tools/GameServer" -c Release -v q -nologo -o "$work/baseline-out" >/dev/null

bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
as=()
if [[ $(id -u) -eq 0 ]]; then chown postgres "$work"; as=(runuser -u postgres --); fi
"${as[@]}" "$bin/initdb" -D "$work/pg" -U zanvoria --auth=trust -E UTF8 >/dev/null
"${as[@]}" "$bin/postgres" -D "$work/pg" -p "$port" -k "$work" -c listen_addresses=127.0.0.1 -c fsync=off \
  -c max_connections=300 >"$work/pg.log" 2>&1 &
pg_pid=$!
for _ in $(seq 100); do "$bin/pg_isready" -q -h 127.0.0.1 -p "$port" && break; sleep 0.1; done
"$bin/psql" -q -h 127.0.0.1 -p "$port" -U zanvoria -d postgres -c "CREATE DATABASE zanvoria"

dotnet build tools/GameServer -c Release -v q -nologo >/dev/null
dotnet run -c Release --project bench/Zanvoria.Bench -- --game-server "$work/baseline-out/Zanvoria.GameServer.dll" \
  tools/GameServer/bin/Release/net10.0/Zanvoria.GameServer.dll \
  "Host=127.0.0.1;Port=$port;Username=zanvoria;Database=zanvoria;Maximum Pool Size=50"
dotnet run -c Release --project bench/Zanvoria.Bench --no-build -- --verify-rate
dotnet run -c Release --project bench/Zanvoria.Bench --no-build -- --game-server-hostile tools/GameServer/bin/Release/net10.0/Zanvoria.GameServer.dll
