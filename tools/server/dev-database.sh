#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for developing and testing the game server.
#   tools/server/dev-database.sh DIR         makes (once) and starts a cluster in DIR, listening on
#                                            127.0.0.1 on a free port; the last line printed is its
#                                            connection string
#   tools/server/dev-database.sh --stop DIR  stops it (rm -rf DIR then throws it away)
# PostgreSQL will not run as root: run as root, the cluster belongs to the user 'postgres' (or to a
# user 'rampart-db' made for it when there is none). The password is random, kept in DIR/password.
set -euo pipefail

usage() { echo "usage: $0 DIR | --stop DIR" >&2; exit 2; }
stop=0
if [ "${1:-}" = "--stop" ]; then stop=1; shift; fi
[ $# -eq 1 ] || usage
mkdir -p "$1"
dir=$(cd "$1" && pwd)
data="$dir/data"

find_bin() {
  local found
  # Debian and Ubuntu keep the server programs out of PATH, one folder per version: the newest.
  found=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -n "$found" ] && [ -x "$found/initdb" ]; then echo "$found"; return; fi
  if command -v pg_ctl >/dev/null 2>&1; then
    found=$(dirname "$(readlink -f "$(command -v pg_ctl)")")
    [ -x "$found/initdb" ] && { echo "$found"; return; }
  fi
  if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then pg_config --bindir; return; fi
  for d in "/c/Program Files/PostgreSQL"/*/bin; do [ -x "$d/pg_ctl" ] && { echo "$d"; return; }; done
  echo "dev-database: PostgreSQL is not installed (Debian/Ubuntu: apt-get install postgresql)" >&2
  exit 1
}
bin=$(find_bin)

# Who runs the cluster: the caller, or an unprivileged user when the caller is root.
owner=$(id -un)
if [ "$(id -u)" -eq 0 ]; then
  if id postgres >/dev/null 2>&1; then owner=postgres
  else
    id rampart-db >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin rampart-db
    owner=rampart-db
  fi
fi
as_owner() {
  if [ "$(id -un)" = "$owner" ]; then "$@"
  elif command -v runuser >/dev/null 2>&1; then runuser -u "$owner" -- "$@"
  else su -s /bin/sh "$owner" -c "$(printf '%q ' "$@")"; fi
}

if [ "$stop" -eq 1 ]; then
  if [ -f "$data/postmaster.pid" ]; then
    as_owner "$bin/pg_ctl" -D "$data" -m fast -w stop >/dev/null
    echo "dev-database: stopped the cluster in $dir"
  else
    echo "dev-database: no cluster is running in $dir"
  fi
  exit 0
fi

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

if [ ! -f "$data/PG_VERSION" ]; then
  port=""
  for p in $(shuf -i 20000-60000 -n 200); do if port_free "$p"; then port=$p; break; fi; done
  [ -n "$port" ] || { echo "dev-database: found no free port on 127.0.0.1" >&2; exit 1; }
  password=$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | head -c 24)
  umask 077
  printf '%s\n' "$password" > "$dir/password"
  echo "$port" > "$dir/port"
  mkdir -p "$dir/socket"
  if [ "$owner" != "$(id -un)" ]; then
    chown -R "$owner" "$dir"
    # The owner must be able to reach DIR through its parents.
    as_owner test -w "$dir" || { echo "dev-database: the user $owner cannot write $dir (a parent folder is closed to it); choose a folder under /tmp" >&2; exit 1; }
  fi
  as_owner "$bin/initdb" -D "$data" -U rampart --auth=scram-sha-256 --pwfile="$dir/password" -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
    || as_owner "$bin/initdb" -D "$data" -U rampart --auth=scram-sha-256 --pwfile="$dir/password" -E UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
    || { cat "$dir/initdb.log" >&2; exit 1; }
  cat >> "$data/postgresql.conf" <<CONF
listen_addresses = '127.0.0.1'
port = $port
unix_socket_directories = '$dir/socket'
max_connections = 300
CONF
  new=1
else
  port=$(cat "$dir/port")
  password=$(cat "$dir/password")
  new=0
fi

if ! as_owner "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1; then
  port_free "$port" || { echo "dev-database: port $port is taken by another program" >&2; exit 1; }
  as_owner "$bin/pg_ctl" -D "$data" -l "$dir/server.log" -w -t 60 start >/dev/null \
    || { tail -n 20 "$dir/server.log" >&2; exit 1; }
fi
if [ "$new" -eq 1 ]; then
  PGPASSWORD="$password" "$bin/createdb" -h 127.0.0.1 -p "$port" -U rampart rampart
fi
echo "dev-database: PostgreSQL running in $dir on 127.0.0.1:$port (stop: $0 --stop $dir)"
echo "Host=127.0.0.1;Port=$port;Database=rampart;Username=rampart;Password=$password"
