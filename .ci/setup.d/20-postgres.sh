#!/usr/bin/env bash
# Sourced by test.sh. Gives the highscore server's tests a PostgreSQL database on loopback:
# installs Debian's postgresql when missing, starts a cluster, makes a role with a random password
# (made once, kept in a file only root can read, so runs side by side do not lock each other out)
# and an empty database, and exports HOLDOUT_TEST_PG (an Npgsql connection string).
# Needs root; without it a HOLDOUT_TEST_PG already in the environment is used as it is.

holdout_pg_setup() {
    if [ -n "${HOLDOUT_TEST_PG:-}" ]; then return 0; fi
    if [ "$(id -u)" -ne 0 ]; then
        echo "postgres: not root, PostgreSQL tests skip unless HOLDOUT_TEST_PG is set" >&2
        return 0
    fi

    if ! command -v pg_ctlcluster >/dev/null 2>&1; then
        apt-get update -qq >/dev/null 2>&1
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null 2>&1 || {
            echo "postgres: could not install postgresql" >&2
            return 0
        }
    fi

    local version name port status
    read -r version name port status _ < <(pg_lsclusters -h 2>/dev/null | head -n 1)
    if [ -z "${version:-}" ]; then
        version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
        name=main
        pg_createcluster "$version" "$name" >/dev/null 2>&1 || {
            echo "postgres: could not create a cluster" >&2
            return 0
        }
        read -r version name port status _ < <(pg_lsclusters -h 2>/dev/null | head -n 1)
    fi
    if [ "$status" != "online" ]; then
        pg_ctlcluster "$version" "$name" start -- -o "-c listen_addresses=127.0.0.1" >/dev/null 2>&1 || {
            echo "postgres: could not start cluster $version/$name" >&2
            return 0
        }
        HOLDOUT_TEARDOWN+=("pg_ctlcluster $version $name stop >/dev/null 2>&1")
    fi
    local tries=0
    until pg_isready -q -h 127.0.0.1 -p "$port"; do
        tries=$((tries + 1))
        if [ $tries -gt 60 ]; then
            echo "postgres: cluster $version/$name did not come up on 127.0.0.1:$port" >&2
            return 0
        fi
        sleep 0.5
    done

    local password secret="${HOME:-/root}/.cache/holdout/test-pg-password"
    if [ -s "$secret" ]; then
        password=$(cat "$secret")
    else
        password=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
        (umask 077 && mkdir -p "$(dirname "$secret")" && printf '%s' "$password" > "$secret")
    fi
    runuser -u postgres -- psql -p "$port" -qAtX -v ON_ERROR_STOP=1 >/dev/null 2>&1 <<SQL || {
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'holdout_test') THEN CREATE ROLE holdout_test LOGIN; END IF;
END \$\$;
ALTER ROLE holdout_test PASSWORD '$password';
SQL
        echo "postgres: could not create the test role" >&2
        return 0
    }
    if [ "$(runuser -u postgres -- psql -p "$port" -qAtX -c "SELECT 1 FROM pg_database WHERE datname = 'holdout_test'")" != "1" ]; then
        runuser -u postgres -- createdb -p "$port" -O holdout_test holdout_test >/dev/null 2>&1 || {
            echo "postgres: could not create the test database" >&2
            return 0
        }
    fi

    export HOLDOUT_TEST_PG="Host=127.0.0.1;Port=$port;Username=holdout_test;Password=$password;Database=holdout_test"
    echo "postgres: test database holdout_test on 127.0.0.1:$port" >&2
}

holdout_pg_setup
unset -f holdout_pg_setup
