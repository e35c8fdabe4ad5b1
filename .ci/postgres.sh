# Sourced by .ci/run: starts a throw-away PostgreSQL server for the leaderboard tests on a free
# loopback port, in a temporary folder, as an unprivileged user, and exports CRUMBO_TEST_POSTGRES.
# ci_postgres_stop (called on exit by .ci/run, also after a failure) stops it and removes the folder.

ci_postgres_start() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "ci: installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends postgresql
    bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
  fi

  CI_PG_DIR=$(mktemp -d)
  local as=()
  if [ "$(id -u)" = 0 ]; then
    # initdb refuses to run as root: the server runs as the distribution's postgres user.
    chown postgres "$CI_PG_DIR"
    as=(runuser -u postgres --)
  fi

  local port=55432
  while (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done

  "${as[@]}" "$bin/initdb" -D "$CI_PG_DIR/data" -U crumbo --auth=trust -E UTF8 --locale=C.UTF-8 >"$CI_PG_DIR/initdb.log" 2>&1 \
    || { cat "$CI_PG_DIR/initdb.log"; return 1; }
  "${as[@]}" "$bin/pg_ctl" -D "$CI_PG_DIR/data" -l "$CI_PG_DIR/server.log" -w -t 60 \
    -o "-p $port -k $CI_PG_DIR -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300" start >/dev/null \
    || { cat "$CI_PG_DIR/server.log"; return 1; }
  CI_PG_STOP=("${as[@]}" "$bin/pg_ctl" -D "$CI_PG_DIR/data" -m fast -w stop)
  export CRUMBO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=crumbo;Database=postgres"
  echo "ci: PostgreSQL $("$bin/postgres" --version | awk '{print $3}') on 127.0.0.1:$port"
}

ci_postgres_stop() {
  if [ -n "${CI_PG_DIR:-}" ]; then
    "${CI_PG_STOP[@]}" >/dev/null 2>&1 || true
    rm -rf "$CI_PG_DIR"
    CI_PG_DIR=
  fi
}
